using Pottlewick.Engine.Diagnostics;
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// The coin a thief scatters when the player bumps into him: it falls and skids under the little physics
/// body, and is collected automatically — half a second after it was thrown, or at once when it hits
/// something on layer 16 or layer 0 (the floor counts as layer 0) — by the scene's
/// <see cref="IThiefCashCollector"/> (the player character).
/// </summary>
public class MyObjectCash : MyObjectController, ISolidContactReceiver
{
    /// <summary>Seconds after the drop before the coin may be picked up by touch, and after the throw before it is collected anyway.</summary>
    public const float CollectDelay = 0.5f;

    /// <summary>Size of the solid box the coin tumbles with, in metres.</summary>
    public static readonly Vector3 DroppedColliderSize = new(2, 1, 1);

    /// <summary>Size of the trigger box once it is being collected, in metres.</summary>
    public static readonly Vector3 CollectColliderSize = new(4, 2, 4);

    public FallingBody? myRigidBody;

    public TriggerVolume? myCollider;

    private Action? _setPickUpFalse;
    private Action? _autoCollect;
    private bool _collected;

    /// <summary>The thief let go of the coin: it gets a body and a solid box, lands on the loose-item layer and falls.</summary>
    public void GetDroppedFromBump()
    {
        myRigidBody ??= Object.GetComponent<FallingBody>() ?? Object.AddComponent<FallingBody>();
        myCollider ??= Object.GetComponent<TriggerVolume>() ?? Object.AddComponent<TriggerVolume>();
        myCollider.SetBox(DroppedColliderSize);
        Object.Layer = GameLayers.LooseItem;
        myCollider.Enabled = true;
        myCollider.IsSolid = true;
        myRigidBody.Enabled = true;
        myRigidBody.UseGravity = true;
        myRigidBody.IsKinematic = false;
        _collected = false;
        _setPickUpFalse ??= SetPickUpFalse;
        Schedule(nameof(SetPickUpFalse), _setPickUpFalse, CollectDelay);
        isDroppedFromThief = true;
    }

    /// <summary>Throws the coin with impulse <paramref name="impact"/> (its velocity is zeroed first); it is collected half a second later at the latest.</summary>
    public void AddImpact(Vector3 impact)
    {
        if (myRigidBody is null)
        {
            Log.Warning($"coin '{Object}' was thrown before it was dropped; dropping it first");
            GetDroppedFromBump();
        }

        myRigidBody!.Velocity = Vector3.Zero;
        myRigidBody.AddImpulse(impact);
        _autoCollect ??= AutoCollectByPlayer;
        Schedule(nameof(AutoCollectByPlayer), _autoCollect, CollectDelay);
    }

    /// <summary>
    /// The coin stops tumbling (a large trigger box, no gravity, kinematic) and the player collects it.
    /// Runs once per drop, whichever comes first: the timer or a hit.
    /// </summary>
    public void AutoCollectByPlayer()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        Cancel(nameof(AutoCollectByPlayer));
        if (myCollider is not null)
        {
            myCollider.SetBox(CollectColliderSize);
            myCollider.Enabled = true;
            myCollider.IsSolid = false;
        }

        if (myRigidBody is not null)
        {
            myRigidBody.UseGravity = false;
            myRigidBody.IsKinematic = true;
            myRigidBody.Velocity = Vector3.Zero;
        }

        StopTweens();
        var collector = Scene.FindComponent<IThiefCashCollector>();
        if (collector is null)
        {
            Log.Warning($"coin '{Object}' from a thief has nobody to collect it in scene '{Scene.Name}'; it is switched off");
            Object.SetActive(false);
            return;
        }

        collector.HumanPickUpCashFromThief(this);
    }

    /// <summary>Unlike other items, a scattered coin only forgets it came from a thief; it has no idle spin to remove.</summary>
    public override void GetPickedUpByPlayer()
    {
        pickedUp = true;
        slotControllerInstance?.SlotReset();
        producedFactoryInstance?.GetPickedUp();
        slotControllerInstance = null;
        producedFactoryInstance = null;
        isDroppedFromThief = false;
    }

    public void OnSolidContact(in SolidContact contact)
    {
        if (contact.OtherLayer is GameLayers.AutoCollect or GameLayers.Default)
        {
            AutoCollectByPlayer();
        }
    }
}
