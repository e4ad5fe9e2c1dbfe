using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// The cash side of an unlock mat and nothing more: it asks for cash until <see cref="price"/> has been
/// received, counts every payment with the game time it arrived and what was still owed before it, sends
/// each paying coin back to its pool at once, and knows whether a carrier says it stands on it.
/// </summary>
public sealed class TestCashMat : MatController
{
    [Setting]
    public int price = 500;

    public int received;

    public bool isPlayerOn;

    public List<(double Time, int Amount, int OwedBefore)> Payments { get; } = [];

    public override int RemainingAmountForCash() => Math.Max(0, price - received);

    public override void ReceiveCash(MyObjectController objectInput, int cashAmount, bool shouldPlayHaptic)
    {
        Payments.Add((Time.Time, cashAmount, RemainingAmountForCash()));
        received += cashAmount;
        objectInput.Object.SetActive(false);
        if (received >= price)
        {
            IsInputSlotFull = true;
        }
    }

    public override void SteppedOn() => isPlayerOn = true;

    public override void SteppedAway() => isPlayerOn = false;

    public override void OnExtraAwake() => IsRequestingCash = true;
}
