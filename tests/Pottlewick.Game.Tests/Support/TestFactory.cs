/*
 * Overrides the producer's notification and arrow methods without calling the base: inputs and
 * steps go into one list in call order, arrow calls change only the arrow's state.
 */
using System.Numerics;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A producer that does nothing but write down what its mats tell it.</summary>
public sealed class TestFactory : FactoryController
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// Null until a call gives a position; turning the arrow on without one keeps the earlier
    /// value.
    /// </summary>
    public Vector3? ArrowAt { get; private set; }

    public bool ArrowShown { get; private set; }

    /// <summary>
    /// Index 2 is heard as "input2".
    /// </summary>
    public override void NewInputNotification(int matInputIndex) => Heard.Add($"input{matInputIndex}");

    public override void SteppedOn() => Heard.Add("steppedOn");

    public override void SteppedAway() => Heard.Add("steppedAway");

    public override void TurnOnArrow() => ArrowShown = true;

    public override void TurnOnArrowWithPosition(Vector3 pos)
    {
        ArrowShown = true;
        ArrowAt = pos;
    }

    public override void TurnOnArrowUsingMatActionSlot() => ArrowShown = true;

    public override void TurnOffArrowAfterTrigger()
    {
        ArrowShown = false;
        ArrowAt = null;
    }
}
