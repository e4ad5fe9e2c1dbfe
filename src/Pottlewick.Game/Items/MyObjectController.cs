using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// One item object: produce, a dish, a plate or a coin. One template serves every kind; the pool sets
/// the kind (and so the look) on each hand-out. The item remembers the slot and producer it came from
/// and tells them when a carrier takes it; a taken item is never taken again by contact.
/// </summary>
public class MyObjectController : SceneComponent
{
    public MyObjectType myObjectType = MyObjectType.NumberOfTypes;

    /// <summary>The height one item of this template adds to a carried stack, in metres.</summary>
    public float objectHeight = 0.6f;

    public bool isDroppedFromThief;

    /// <summary>Its index in a customer mat's order.</summary>
    public int customerObjectIndex;

    public bool shouldHideCashMesh;

    public bool shouldDisableCash;

    public bool shouldDestroyCashAfterAnim;

    public Vector3 vectorZero = Vector3.Zero;

    public Vector3 vectorOne = Vector3.One;

    /// <summary>A carrier (or customer, car, thief) has taken it.</summary>
    public bool pickedUp { get; set; }

    /// <summary>The rest scale, taken when the item is created.</summary>
    public Vector3 originalScale { get; set; } = Vector3.One;

    /// <summary>Some camera currently draws it (kept from the camera's visibility reports).</summary>
    public bool isObjectVisible { get; set; }

    /// <summary>The placement slot it rests on.</summary>
    public SlotController? slotControllerInstance { get; set; }

    /// <summary>The producer whose output slot it occupies.</summary>
    public FactoryController? producedFactoryInstance { get; set; }

    /// <summary>The receiving mat holding it.</summary>
    public MatController? matInstance { get; set; }

    /// <summary>The producer animating it out of production.</summary>
    public FactoryController? factoryInstance { get; set; }

    /// <summary>Gives the item a kind and the kind's look from the catalogue.</summary>
    public void SetType(MyObjectType type)
    {
        myObjectType = type;
        MyObjectManager.instance?.SetObjectMesh(type, Object);
    }

    /// <summary>Clears everything a previous use left: tweens, hidden look, picked-up flag, links and scale.</summary>
    public void ResetObjectForPooling()
    {
        Tweens.Kill(Object);
        SetVisible(true);
        pickedUp = false;
        slotControllerInstance = null;
        producedFactoryInstance = null;
        factoryInstance = null;
        matInstance = null;
        isDroppedFromThief = false;
        ResetScale();
    }

    public void ResetScale() => Object.LocalScale = originalScale;

    public void SetVisible(bool shouldBeVisible)
    {
        if (Object.Look is { } look)
        {
            look.Visible = shouldBeVisible;
        }
    }

    /// <summary>A carrier took the item: it frees its slot, tells its producer and forgets both.</summary>
    public virtual void GetPickedUpByPlayer()
    {
        if (isDroppedFromThief)
        {
            isDroppedFromThief = false;
        }

        pickedUp = true;
        slotControllerInstance?.SlotReset();
        producedFactoryInstance?.GetPickedUp();
        slotControllerInstance = null;
        producedFactoryInstance = null;
    }

    public void SetPickUpFalse() => pickedUp = false;

    /// <summary>Clears the producer, mat and carrier links (customer mats call it on hand-over).</summary>
    public void ResetLink()
    {
        producedFactoryInstance = null;
        factoryInstance = null;
        matInstance = null;
    }

    /// <summary>Frees the slot it rests on, if any.</summary>
    public void ResetSlotInstance()
    {
        slotControllerInstance?.SlotReset();
        slotControllerInstance = null;
    }

    protected override void OnCreated() => originalScale = Object.LocalScale;

    protected override void OnBecameVisible() => isObjectVisible = true;

    protected override void OnBecameInvisible() => isObjectVisible = false;
}
