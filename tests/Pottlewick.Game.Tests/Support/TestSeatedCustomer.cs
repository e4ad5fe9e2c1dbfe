using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A customer that only wants a seat: it asks the table manager, sits when it gets one, and stands up when told.</summary>
public sealed class TestSeatedCustomer : SceneComponent, ISeatedCustomer
{
    public TableSlotController? seat;

    public int Calls { get; private set; }

    public void GoToSitDownAndEat()
    {
        Calls++;
        seat = TableManager.instance?.GetTableSlot(this);
        seat?.SitDown(this);
    }

    public void Leave()
    {
        seat?.StandUp();
        seat = null;
    }
}
