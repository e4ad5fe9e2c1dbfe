using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A machine booster that reports whatever time it is told is left.</summary>
public sealed class TestMachineBooster : SceneComponent, IMachineBoostTimer
{
    public float Remaining { get; set; }

    public float GetMachineBoostRemaining() => Remaining;
}
