using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// The trigger volume around a fridge: it counts the players, customers and thieves inside (layers 8,
/// 12 and 15), opens the doors on each arrival and closes them only once the last one has left. Someone
/// switched off while inside (a customer going back to its pool) sends no exit, so each frame drops anyone
/// inside who is no longer in play, and the doors close when that empties the radar.
/// </summary>
public class FridgeRadarController : SceneComponent
{
    /// <summary>The fridge whose doors it drives (the nearest one above it, unless set).</summary>
    public ShelfFridgeController? shelfFridgeInstance;

    /// <summary>Bodies inside.</summary>
    public int numberOfPlayersOrCustomers;

    // One entry per contact inside, so the count is exactly enters minus exits.
    private readonly List<SceneObject> _inside = [];

    protected override void OnCreated() => shelfFridgeInstance ??= Object.GetComponentInParent<ShelfFridgeController>();

    protected override void OnTriggerEnter(in TriggerContact contact)
    {
        if (!GameLayers.OpensDoors(contact.OtherLayer))
        {
            return;
        }

        _inside.Add(contact.Other);
        numberOfPlayersOrCustomers = _inside.Count;
        if (numberOfPlayersOrCustomers > 0)
        {
            shelfFridgeInstance?.OpenDoor();
        }
    }

    protected override void OnTriggerExit(in TriggerContact contact)
    {
        if (!GameLayers.OpensDoors(contact.OtherLayer))
        {
            return;
        }

        int i = _inside.LastIndexOf(contact.Other);
        if (i < 0)
        {
            return;
        }

        _inside.RemoveAt(i);
        numberOfPlayersOrCustomers = _inside.Count;
        if (numberOfPlayersOrCustomers <= 0)
        {
            shelfFridgeInstance?.CloseDoor();
        }
    }

    protected override void OnTick()
    {
        if (_inside.Count == 0)
        {
            return;
        }

        bool dropped = false;
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var o = _inside[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                _inside.RemoveAt(i);
                dropped = true;
            }
        }

        if (dropped)
        {
            numberOfPlayersOrCustomers = _inside.Count;
            if (numberOfPlayersOrCustomers == 0)
            {
                shelfFridgeInstance?.CloseDoor();
            }
        }
    }
}
