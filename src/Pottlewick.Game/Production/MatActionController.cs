using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Production;

/// <summary>
/// The mat in front of a manual work station (layer 18): standing on it starts the station's work.
/// What the station does is the concrete mat's; carriers only tell it they arrived or left.
/// </summary>
public abstract class MatActionController : MasterController
{
    /// <summary>A carrier stepped onto the action mat.</summary>
    public virtual void SteppedOn()
    {
    }

    /// <summary>The carrier stepped off (or walked away from its work).</summary>
    public virtual void SteppedAway()
    {
    }
}
