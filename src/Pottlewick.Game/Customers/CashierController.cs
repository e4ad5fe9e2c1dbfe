using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>
/// Base of a checkout counter as a carrier meets it: a carrier touching the till's volume (layer 13)
/// steps on it and off it. The counter's own rules (queue, payment, cash mat) belong to the concrete counter.
/// </summary>
public abstract class CashierController : MasterController
{
    /// <summary>The player is inside the counter's radar sphere (set by <c>PlayerRadarDetector</c>).</summary>
    public bool isPlayerAroundTheSphereCollider;

    /// <summary>How full the counter's queue is: waiting customers ÷ queue places (0 in the base). The shelf manager sends customers only to counters below 0.75.</summary>
    public virtual float GetCashierCapacity() => 0f;

    /// <summary>A carrier stepped onto the till.</summary>
    public virtual void SteppedOn()
    {
    }

    /// <summary>The carrier left the till.</summary>
    public virtual void SteppedAway()
    {
    }
}
