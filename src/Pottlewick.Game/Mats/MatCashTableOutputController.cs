using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The cash mat of a dining-table seat, paid onto by VIP customers: four coins per layer, and no counter
/// behind it. Its trigger lies below ground while it is empty, so the player cannot stand on an empty
/// table mat; a payment brings it up (<see cref="EnableCollider"/>) and collecting the last coin sends it
/// down again.
/// </summary>
public class MatCashTableOutputController : MatCashOutputController
{
    /// <summary>A table's coins lie four to a layer.</summary>
    public MatCashTableOutputController()
    {
        slotPerHeight = 4;
    }

    /// <summary>Height the trigger's centre is moved to while the mat is out of play.</summary>
    public const float BelowGround = -1000f;

    /// <summary>The table seat this mat serves.</summary>
    public SlotController? tableSlotInstance;

    /// <summary>The mat's box trigger.</summary>
    public TriggerVolume? myBoxCollider;

    /// <summary>The trigger's centre as built.</summary>
    public Vector3 boxColliderCenter;

    /// <summary>The same centre below ground.</summary>
    public Vector3 belowGroundBoxColliderCenter;

    /// <summary>The trigger is at its built centre (the player can collect).</summary>
    public bool IsColliderInPlay => myBoxCollider is { } box && box.Center == boxColliderCenter;

    public override void EnableCollider()
    {
        if (myBoxCollider is { } box)
        {
            box.Center = boxColliderCenter;
        }
    }

    /// <summary>As the counter's mat but no counter is told; the emptied mat drops its trigger below ground.</summary>
    public override void RemoveCash(MyObjectController coin)
    {
        if (myObjectList.Count == 0)
        {
            DisableCollider();
            return;
        }

        if (!myObjectList.Remove(coin))
        {
            return;
        }

        SetCoinTrigger(coin, true);
        FreeTopPlace();
        if (myObjectList.Count == 0)
        {
            DisableCollider();
        }
    }

    /// <summary>As <see cref="RemoveCash"/> for the top coin; the trigger stays where it is unless the mat was empty already.</summary>
    public override void RemoveLastObject()
    {
        if (myObjectList.Count == 0)
        {
            DisableCollider();
            return;
        }

        SetCoinTrigger(myObjectList[^1], true);
        myObjectList.RemoveAt(myObjectList.Count - 1);
        FreeTopPlace();
    }

    public override void OnExtraAwake()
    {
        isCashOnly = true;
        myBoxCollider ??= Object.GetComponent<TriggerVolume>();
        if (myBoxCollider is { } box)
        {
            boxColliderCenter = box.Center;
            belowGroundBoxColliderCenter = new Vector3(boxColliderCenter.X, BelowGround, boxColliderCenter.Z);
            box.Center = belowGroundBoxColliderCenter;
        }
    }

    private void DisableCollider()
    {
        if (myBoxCollider is { } box)
        {
            box.Center = belowGroundBoxColliderCenter;
        }
    }
}
