using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A carrier with the base rules only. With <see cref="capacity"/> above 0 it carries that many (as the
/// player's own capacity rule would); at 0 it follows the worker rule of the base. It collects from cash
/// mats the way the player does (the flag only) and counts the hooks the base calls.
/// </summary>
public sealed class TestCarrier : PlayerController, IGuidedCarrier, ICashMatUser
{
    [Setting]
    public int capacity;

    public int FirstPickUpChecks { get; private set; }

    public int Vibrations { get; private set; }

    public int CashOutputStepOuts { get; private set; }

    public override void UpdateWorkerStack()
    {
        if (capacity > 0)
        {
            carryingLimit = capacity;
        }
        else
        {
            base.UpdateWorkerStack();
        }
    }

    public void CheckForFirstPickUp() => FirstPickUpChecks++;

    public void CheckForFirstDropOff()
    {
    }

    public override void VibrateLight() => Vibrations++;

    public void OnOutputMatCash() => isOnOutputCashMat = true;

    public void StepOutOfMatCashOutput(bool shouldTriggerCheckMatActivate) => CashOutputStepOuts++;
}
