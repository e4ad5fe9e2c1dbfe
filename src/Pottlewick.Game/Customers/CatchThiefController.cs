using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The shopkeeper's net (a child of the shopkeeper, so it follows him): while he is chasing, a thief
/// inside its trigger volume is caught — the shopkeeper freezes for a moment and the thief drops its
/// coins. A thief already inside when the chase starts is caught too, so the contact is remembered
/// rather than acted on only as it begins.
/// </summary>
public class CatchThiefController : SceneComponent
{
    public PlayerHumanController? playerInstance;

    private ThiefCashAgentController? _inside;

    protected override void OnCreated() => playerInstance ??= Object.GetComponentInParent<PlayerHumanController>();

    protected override void OnTriggerEnter(in TriggerContact contact)
    {
        if (contact.OtherLayer == GameLayers.Thief && contact.Other.GetComponent<ThiefCashAgentController>() is { } thief)
        {
            _inside = thief;
        }
    }

    protected override void OnTriggerExit(in TriggerContact contact)
    {
        if (_inside is not null && contact.Other == _inside.Object)
        {
            _inside = null;
        }
    }

    protected override void OnTick()
    {
        if (_inside is not { } thief || playerInstance is not { isChasingThiefMode: true } player)
        {
            return;
        }

        if (thief.IsDestroyed || thief.thiefState != ThiefState.Escaping)
        {
            return;
        }

        _inside = null;
        player.Chase.Caught(thief.Object);
        thief.GotCaught(player.Chase.FreezeDuration, player.Object);
    }
}
