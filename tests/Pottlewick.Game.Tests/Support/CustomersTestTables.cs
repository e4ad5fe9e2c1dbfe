using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The store's tables for customer tests: the seats below it in order, and a waiting list called in turn as seats free.</summary>
public sealed class CustomersTestTables : SceneComponent, ISeatProvider
{
    public List<CustomersTestSeat> seats = [];

    public List<CustomerAgentController> waiting = [];

    public ITableSeat? GetTableSlot(CustomerAgentController askingAgent)
    {
        foreach (var s in seats)
        {
            if (!s.isSlotOccupied)
            {
                s.isSlotOccupied = true;
                return s;
            }
        }

        waiting.Add(askingAgent);
        return null;
    }

    public void NewTableSlotAvailable()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        var first = waiting[0];
        waiting.RemoveAt(0);
        first.GoToSitDownAndEat();
    }

    protected override void OnCreated()
    {
        Object.GetComponentsInChildren(seats, includeInactive: true);
        foreach (var s in seats)
        {
            s.tables = this;
        }
    }
}
