/*
 * Checks that a dishwasher mat with a requirement of 12 shrinks its trigger to zero size at the
 * eleventh plate, one short of full, and that EnableCollider restores the size.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public class DishwasherMatTests
{
    [Fact]
    public void A_dishwasher_mat_of_12_switches_its_trigger_off_as_the_eleventh_plate_is_received()
    {
        using var store = new MatsTestStore();
        var mat = store.AddInputMat<MatInputDishwasher>(store.AddFactory(Vector3.Zero), MyObjectType.Plate_Dirty, requirement: 12);
        store.Step();
        mat.SetJumpHeight(0);
        var trigger = mat.Object.GetComponent<TriggerVolume>()!;

        // Ten plates must leave the trigger alone, so that the next one marks the exact switching
        // point.
        for (int i = 0; i < 10; i++)
        {
            mat.ReceiveInput(store.NewItem(MyObjectType.Plate_Dirty), false);
        }

        Assert.Equal(new Vector3(3, 1, 3), trigger.Size);
        mat.ReceiveInput(store.NewItem(MyObjectType.Plate_Dirty), false);
        Assert.Equal(Vector3.Zero, trigger.Size);

        mat.EnableCollider();
        Assert.Equal(new Vector3(3, 1, 3), trigger.Size);
    }
}
