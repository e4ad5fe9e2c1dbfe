using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A seat with a plate mat below it ("Plates"); it frees, and calls the next waiting customer, when its last plate is taken.</summary>
public sealed class CustomersTestSeat : SlotController, ITableSeat
{
    public CustomersTestTables? tables;

    public MatOutputTable? plates;

    public int ChairsIn { get; private set; }

    public int ChairsBack { get; private set; }

    public MatOutputTable? GetMatoutput() => plates;

    public SceneObject GetLookAtTransform() => Object.Parent ?? Object;

    public void SitDown(ISeatedCustomer customer) => ChairsIn++;

    public void StandUp() => ChairsBack++;

    public override void SlotReset()
    {
        base.SlotReset();
        tables?.NewTableSlotAvailable();
    }

    protected override void OnCreated() => plates = Object.GetComponentInChildren<MatOutputTable>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        if (plates is { } p)
        {
            p.UpdateOutputLimit(0);
            p.tableSlotInstance = this;
        }
    }
}
