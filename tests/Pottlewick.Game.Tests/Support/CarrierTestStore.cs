using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// The carrier test store (Fixtures/carrier-store.yaml): a carrier standing away
/// from an output mat at the origin and a receiving mat 10 m along x. Steps are whole frames of 1/60 s.
/// </summary>
public sealed class CarrierTestStore : TestStore
{
    public static readonly Vector3 Away = new(-10, 0, 0);
    public static readonly Vector3 OutputAt = Vector3.Zero;
    public static readonly Vector3 ReceivingAt = new(10, 0, 0);

    public CarrierTestStore()
    {
        Open(_ => { }, [FixtureTemplates("carrier-store.yaml")]);
        LoadScene();
        Carrier = Place<TestCarrier>("Carrier", Away);
        Output = Place<MatOutputController>("OutputMat", OutputAt);
        Receiving = Place<TestInputMat>("ReceivingMat", ReceivingAt);
        Step();
        Assert.Equal(0, Errors);
    }

    public TestCarrier Carrier { get; }

    public MatOutputController Output { get; }

    public TestInputMat Receiving { get; }

    /// <summary>A fresh item of <paramref name="kind"/> lying at <paramref name="at"/>.</summary>
    public MyObjectController NewItem(MyObjectType kind, Vector3 at = default, bool visible = false)
    {
        var item = Place<MyObjectController>("Item", at);
        item.SetType(kind);
        item.isObjectVisible = visible;
        return item;
    }

    /// <summary>Puts items on <paramref name="mat"/> as a producer would: each on the lowest free slot (or on the mat when none is free), then given.</summary>
    public List<MyObjectController> FillOutput(MatOutputController mat, params MyObjectType[] kinds)
    {
        var items = new List<MyObjectController>();
        foreach (var kind in kinds)
        {
            var item = NewItem(kind);
            var slot = mat.GetNextOutputSlotController();
            var parent = slot?.Object ?? mat.Object;
            if (slot is not null)
            {
                slot.isSlotOccupied = true;
                item.slotControllerInstance = slot;
            }

            item.Object.SetParent(parent, keepWorldPose: false);
            item.Object.LocalPosition = Vector3.Zero;
            mat.GiveObject(item);
            items.Add(item);
        }

        return items;
    }

    public List<MyObjectController> FillOutput(int count, MyObjectType kind) => FillOutput(Output, Enumerable.Repeat(kind, count).ToArray());

    /// <summary>Moves the carrier; contacts follow in the physics stage of the next step.</summary>
    public void MoveCarrierTo(Vector3 at) => Carrier.Object.Position = at;

}
