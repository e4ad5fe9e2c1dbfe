using System.Numerics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// Base of every producer. Items and mats talk back to the producer they belong to through the
/// operations here; the producers' own cycle, levels and saves live in the subclasses. Every base
/// version does nothing, so a mat can call them on any producer.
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

    /// <summary>An item landed on input mat number <paramref name="matInputIndex"/>; a converting producer may start a cycle at once.</summary>
    public virtual void NewInputNotification(int matInputIndex)
    {
    }

    /// <summary>A carrier stepped onto one of the producer's input mats: its floor marker grows.</summary>
    public virtual void SteppedOn()
    {
    }

    /// <summary>The carrier stepped off the input mat: the floor marker returns to rest.</summary>
    public virtual void SteppedAway()
    {
    }

    /// <summary>Guidance: show the producer's arrow at its own anchor.</summary>
    public virtual void TurnOnArrow()
    {
    }

    /// <summary>Guidance: show the producer's arrow at <paramref name="pos"/> (world metres).</summary>
    public virtual void TurnOnArrowWithPosition(Vector3 pos)
    {
    }

    /// <summary>Guidance: show a manual station's arrow over its action mat.</summary>
    public virtual void TurnOnArrowUsingMatActionSlot()
    {
    }

    /// <summary>Guidance: the task is done or dropped; hide the arrow.</summary>
    public virtual void TurnOffArrowAfterTrigger()
    {
    }
}
