using System.Numerics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// Base of every producer. Items talk back to the producer whose output slot they occupy through the
/// operations here; the producers' own cycle, levels and saves live in the subclasses.
/// </summary>
public abstract class FactoryController : MasterController
{
    /// <summary>A carrier picked up one of this producer's products.</summary>
    public virtual void GetPickedUp()
    {
    }

    /// <summary>A product finished sliding to its output slot.</summary>
    public virtual void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
    }

    /// <summary>A product was lifted out of a pond: play the splash there.</summary>
    public virtual void PlayFishPickUpParticle(Vector3 pos)
    {
    }
}
