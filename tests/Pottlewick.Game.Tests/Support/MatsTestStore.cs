using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A bare store for mat tests: the event bus, a hub (its first-frame work skipped) with
/// a pooled ad widget, and builders for producers with input and output mats. Steps are frames of 1/60 s.
/// </summary>
public sealed class MatsTestStore : TestStore
{
    public MatsTestStore()
    {
        Open(Build, [], templates: [new ObjectTemplate { Name = "Widget", Components = { new ComponentTemplate(nameof(CWRequirementController)) } }]);
        LoadScene();
    }

    /// <summary>A producer at <paramref name="at"/> with an input mat (its kind and requirement set, as a producer does on creation) of <paramref name="slots"/> slots.</summary>
    public T AddInputMat<T>(TestFactory factory, MyObjectType kind, int requirement, int slots = 4, int matInputIndex = 0)
        where T : MatInputController, new()
    {
        var o = Scene.CreateObject("MatInput", factory.Object, active: false);
        o.LocalPosition = new Vector3(0, 0, 4);
        o.AddComponent<TriggerVolume>().SetBox(new Vector3(3, 1, 3));
        for (int i = 0; i < slots; i++)
        {
            Scene.CreateObject($"Slot{i}", o).AddComponent<SlotInputController>();
        }

        Scene.CreateObject(MatInputController.RequirementTextSlotName, o).LocalPosition = new Vector3(0, 3, 0);
        var mat = o.AddComponent<T>();
        mat.factoryInstance = factory;
        mat.objectType = kind;
        mat.objectTypeReq = requirement;
        mat.matInputIndex = matInputIndex;
        o.SetActive(true);
        return mat;
    }

    public TestFactory AddFactory(Vector3 at)
    {
        var o = Scene.CreateObject("Factory");
        o.Position = at;
        return o.AddComponent<TestFactory>();
    }

    /// <summary>An output mat (or one of its kinds) of <paramref name="slots"/> slots under <paramref name="parent"/>.</summary>
    public T AddOutputMat<T>(int slots, SceneObject? parent = null)
        where T : MatOutputController, new()
    {
        var o = Scene.CreateObject("MatOutput", parent, active: false);
        o.LocalPosition = new Vector3(3, 0, -2);
        for (int i = 0; i < slots; i++)
        {
            Scene.CreateObject($"Slot{i}", o).AddComponent<SlotOutputController>();
        }

        var mat = o.AddComponent<T>();
        o.SetActive(true);
        return mat;
    }

    /// <summary>A fresh item of <paramref name="kind"/>; <paramref name="visible"/> as a camera would report it.</summary>
    public MyObjectController NewItem(MyObjectType kind, bool visible = false)
    {
        var o = Scene.CreateObject("Item");
        o.Look = new Look();
        o.Position = new Vector3(0, 1, -3);
        var item = o.AddComponent<MyObjectController>();
        item.SetType(kind);
        item.isObjectVisible = visible;
        return item;
    }

    /// <summary>What a producer does with a finished product: lowest free slot, occupied, linked, given. Null when there is no room.</summary>
    public MyObjectController? Produce(MatOutputController mat, MyObjectType kind)
    {
        var slot = mat.GetNextOutputSlotController();
        if (slot is null)
        {
            return null;
        }

        var item = NewItem(kind);
        item.Object.SetParent(slot.Object, keepWorldPose: false);
        slot.isSlotOccupied = true;
        item.slotControllerInstance = slot;
        mat.GiveObject(item);
        return item;
    }

    /// <summary>What a carrier does when it picks from an output mat: the newest item, off the mat, its slot freed.</summary>
    public MyObjectController? Take(MatOutputController mat) => TakeFrom(mat);

    private static void Build(Scene scene) =>
        StoreBuilder.Hub(scene, new GameManager { testing = true, cwCommUIList = ["Widget", "Widget", "Widget"] });
}
