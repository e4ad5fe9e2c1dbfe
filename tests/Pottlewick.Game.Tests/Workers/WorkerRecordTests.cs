/*
 * Checks that a hired porter and its upgrade levels survive a save and reload, and that a timed
 * speed boost reaches hired porters but leaves idle ones alone. Both tests build a store from
 * Layout, which gives an unhired porter a tomato bed to pick from and a shelf to fill, then move
 * time forward in explicit steps. The save test opens two stores one after the other over the same
 * folder, so the second starts from what the first wrote.
 */
using System.Numerics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>What a porter keeps across sessions, and the worker booster reaching the store's porters.</summary>
public sealed class WorkerRecordTests
{
    private static void Layout(WorkersTestStore s)
    {
        s.AddBed("BedTomato", MyObjectType.Tomato, new Vector3(-10, 0, -10), 6);
        s.AddShelf("ShelfTomato", MyObjectType.Tomato, new Vector3(-10, 0, 8));
        s.AddPorter(Vector3.Zero, [MyObjectType.Tomato], hired: false);
    }

    [Fact]
    public void A_hired_porter_and_its_levels_are_there_again_after_a_restart_and_it_goes_back_to_work()
    {
        string root = Path.Combine(Path.GetTempPath(), "pottlewick-tests", Guid.NewGuid().ToString("N"));
        using (var first = new WorkersTestStore(Layout, root: root))
        {
            var porter = first.Porter();
            first.Step();
            Assert.False(porter.Object.ActiveInHierarchy);
            porter.ActivateObject(null, 0);
            first.Step();
            porter.UpgradeCarryingLimit();
            porter.UpgradeSpeed();
            first.Progress.SaveGame();
            Assert.True(first.Saves.TryGetRecord<PlayerWorkerAgentRecord>(WorkersTestStore.SaveFile, "Porter", out var record));
            Assert.Equal((true, 1, 1), (record.isUnlocked, record.currentStackLevel, record.currentSpeedLevel));
            first.StepSeconds(1);
        }

        // With keepSaves the store skips the layout's own records, so the unhired porter that
        // Layout asks for does not overwrite the hired one just saved.
        using var again = new WorkersTestStore(Layout, root: root, keepSaves: true);
        var back = again.Porter();
        again.Step();
        Assert.True(back.Object.ActiveInHierarchy);
        // Each upgrade was bought once, so the restored speed is the entry at index 1 of
        // speedByLevel, not the starting one at index 0.
        Assert.Equal((4, back.speedByLevel[1]), (back.carryingLimit, back.navMeshAgent!.Speed));
        Assert.Equal(2, back.GetCurrentLevel());
        again.StepUntil(() => back.myCurrentState == WorkerState.PickingUp, 5);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_worker_booster_speeds_up_working_porters_only_and_ends_on_time()
    {
        using var store = new WorkersTestStore(s =>
        {
            Layout(s);
            s.AddPorter(new Vector3(4, 0, 0), [MyObjectType.Tomato], name: "Porter2", hired: true);
        });
        store.Step();
        var idle = store.Porter();
        var working = store.Porter("Porter2");
        float normal = working.navMeshAgent!.Speed;
        store.Progress.SpeedUpAllWorkersBy(3, 10);

        Assert.Equal(normal + 3, working.navMeshAgent.Speed, 3);
        Assert.False(idle.isBoosterOn);
        // The idle porter is listed as well, so being in the list is not what earns the boost.
        Assert.Equal([idle, working], store.Progress.allWorkerList);
        // The boost was given 10 s; the extra 0.1 s steps past its end.
        store.StepSeconds(10.1);
        Assert.Equal(normal, working.navMeshAgent.Speed, 3);
    }
}
