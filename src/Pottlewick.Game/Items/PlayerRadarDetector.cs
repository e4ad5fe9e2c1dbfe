using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// A trigger sphere around a checkout counter that tells the counter whether the player is near: set when
/// the player's volume (layer 8, carrying the player component) enters, cleared when it leaves.
/// </summary>
public class PlayerRadarDetector : SceneComponent
{
    public CashierController? cashierInstance;

    protected override void OnTriggerEnter(in TriggerContact contact)
    {
        if (cashierInstance is not null && contact.OtherLayer == GameLayers.Player && contact.Other.GetComponent<PlayerHumanController>() is not null)
        {
            cashierInstance.isPlayerAroundTheSphereCollider = true;
        }
    }

    protected override void OnTriggerExit(in TriggerContact contact)
    {
        if (cashierInstance is not null && contact.OtherLayer == GameLayers.Player && contact.Other.GetComponent<PlayerHumanController>() is not null)
        {
            cashierInstance.isPlayerAroundTheSphereCollider = false;
        }
    }
}
