/*
 * Gives each asker the first free seat in list order, or puts them on a waiting list and returns
 * null.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;

namespace Pottlewick.Bench;

/// <summary>The tables of the customer bench: seats in order and a waiting list called in turn.</summary>
internal sealed class BenchTables : SceneComponent, ISeatProvider
{
    private readonly List<CustomerAgentController> _waiting = new(64);

    public List<BenchSeat> seats = [];

    public ITableSeat? GetTableSlot(CustomerAgentController askingAgent)
    {
        foreach (var s in seats)
        {
            if (!s.isSlotOccupied)
            {
                s.isSlotOccupied = true;
                s.occupant = askingAgent;
                return s;
            }
        }

        _waiting.Add(askingAgent);
        return null;
    }

    public void NewTableSlotAvailable()
    {
        if (_waiting.Count == 0)
        {
            return;
        }

        // Taken off the list before the call, since the customer may ask GetTableSlot again and,
        // finding no seat, be added at the back.
        var first = _waiting[0];
        _waiting.RemoveAt(0);
        first.GoToSitDownAndEat();
    }
}
