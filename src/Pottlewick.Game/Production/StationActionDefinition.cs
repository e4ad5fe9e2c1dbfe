using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// One pass of a manual action's clip: its length at animator speed 1 (<paramref name="Pass"/>), when its
/// start effect runs, when each blow lands, and when the cooking state is left and the product is done
/// (<paramref name="Completion"/>); all in seconds into the pass.
/// </summary>
public sealed record StationActionDefinition(PlayerAction Action, float Pass, float Start, float[] Impacts, float Completion)
{
    /// <summary>Seconds one product takes at animator speed <paramref name="animatorSpeed"/>.</summary>
    public float CycleLength(float animatorSpeed) => animatorSpeed > 0 ? Completion / animatorSpeed : float.PositiveInfinity;
}
