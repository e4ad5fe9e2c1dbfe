using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;

namespace Pottlewick.Bench;

/// <summary>A seat for the customer bench; frees when its plates are cleared and calls the next waiting customer.</summary>
internal sealed class BenchSeat : SlotController, ITableSeat
{
    public BenchTables? tables;

    public MatOutputTable? plates;

    public CustomerAgentController? occupant;

    public MatOutputTable? GetMatoutput() => plates;

    public SceneObject GetLookAtTransform() => Object.Parent ?? Object;

    public void SitDown(ISeatedCustomer customer)
    {
    }

    public void StandUp()
    {
    }

    public override void SlotReset()
    {
        base.SlotReset();
        occupant = null;
        tables?.NewTableSlotAvailable();
    }
}
