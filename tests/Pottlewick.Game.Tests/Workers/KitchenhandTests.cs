/*
 * Exercises a kitchenhand at a manual chopping station and a chef feeding a two-ingredient oven,
 * in a simulated store stepped one sixtieth of a second at a time. Most kitchenhand tests build
 * their store with one helper and hire with another, which gives the worker its station before
 * activating it. Time must then be stepped for the worker to walk there before its work can be
 * checked. Progress is read from the station (who acts, what lies on it, how much was made) and
 * from the worker's state, so a check depends on how much time ran before it.
 */
using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

public class KitchenhandTests
{
    /// <summary>
    /// Starts the cook away from the board, so it has to walk; the tests allow three seconds for
    /// this before expecting it at the station.
    /// </summary>
    private static readonly Vector3 CookAt = new(12, 0, -12);

    [Fact]
    public void A_kitchenhand_takes_over_one_second_after_the_player_leaves_mid_chop_never_from_the_player_and_nothing_is_lost_or_doubled()
    {
        using var store = Kitchen(out var board, out var cook);
        // The return value is how many of the ten tomatoes the mat took, and the totals below are
        // checked against it rather than against ten.
        int fed = store.Feed(board.matInputInstance!, MyObjectType.Tomato, 10);
        Assert.True(fed >= 3);

        // The player steps on before the cook is hired, so the station already has an actor when
        // the cook arrives.
        store.StepOn(board);
        Hire(store, cook, board);
        store.StepSeconds(3);
        Assert.True(board.isWorkerPresent);
        Assert.Equal(KitchenhandState.AtStation, cook._kitchenhandState);
        Assert.Same(store.Player, board.ActingActor);
        // Being present and working are separate: the cook stands at the station, but its working
        // station stays null until it takes over the chopping.
        Assert.Null(cook.WorkingStation);

        // Leave half-way through a pass: the tomato stays frozen on the board.
        StepToMidPass(store, board);
        var tomato = board.inputObject!;
        int before = board.currentOutputAmount;
        store.StepOff();
        // The two waits bracket the one-second delay: at 0.9 s nobody acts and the same tomato
        // lies on the board, and at 1.1 s the cook has it.
        store.StepSeconds(0.9);
        Assert.Null(board.ActingActor);
        Assert.Same(tomato, board.inputObject);
        store.StepSeconds(0.2);
        Assert.Same(cook, board.ActingActor);
        Assert.Same(board, cook.WorkingStation);
        Assert.Same(cook.handTransform, board.actionObj!.Parent);

        // The player comes back: the kitchenhand keeps the station.
        store.StepOn(board);
        store.StepSeconds(0.3);
        Assert.False(store.Player.Work.IsWorking);
        Assert.Same(cook, board.ActingActor);
        // The unchanged count shows that the handover itself finished no product: the interrupted
        // tomato is still to be counted.
        Assert.Equal(before, board.currentOutputAmount);

        // Allows two seconds for each accepted tomato, so the budget grows with what the mat took.
        store.StepSeconds(fed * 2.0);
        // Nothing lost or doubled means that these agree: the output count and the output mat's
        // list both equal the number fed, while the input mat and the board's slot are empty.
        Assert.Equal(fed, board.currentOutputAmount);
        Assert.Equal(0, board.matInputInstance!.GetNumberOfObject());
        Assert.Null(board.inputObject);
        Assert.NotSame(board.factoryInputSlot, tomato.Object.Parent);
        Assert.Equal(fed, board.matOutputInstance!.myObjectList.Count);
        // With no ingredients left the cook lets go of the station, and the knife leaves its hand.
        Assert.Null(cook.WorkingStation);
        Assert.NotSame(cook.handTransform, board.actionObj.Parent);
        Assert.Equal(0, store.Errors);
    }

    /// <summary>
    /// The cases go up by level until level 3; level 6 gives the same 15 and 1.45, so higher levels
    /// add nothing. The boost multiplies the chopping pace only: at level 2 it is 1.2 × 1.3 = 1.56,
    /// while the walk stays at 13.
    /// </summary>
    [Theory]
    [InlineData(0, false, 9f, 1f)]
    [InlineData(1, false, 11f, 1.15f)]
    [InlineData(2, false, 13f, 1.3f)]
    [InlineData(2, true, 13f, 1.2f * 1.3f)]
    [InlineData(3, false, 15f, 1.45f)]
    [InlineData(6, false, 15f, 1.45f)]
    public void A_kitchenhands_speed_level_sets_its_walk_and_how_fast_it_chops(int level, bool boosted, float walk, float pace)
    {
        using var store = Kitchen(out var board, out var cook);
        cook.currentSpeedLevel = level;
        Hire(store, cook, board);
        if (boosted)
        {
            cook.BoostWorkingSpeed(600);
        }

        Assert.Equal(walk, cook.Object.GetComponent<NavAgent>()!.Speed);
        store.StepSeconds(3);
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 4);

        // One pass, on the fixed clock: from the cycle starting to its product being counted.
        store.StepUntilOutput(board, 1);
        // The first product is only a warm-up. Timing begins when the next cycle is seen running,
        // and the loop is bounded at 600 frames, ten seconds.
        for (int i = 0; i < 600 && !board.isInProduction; i++)
        {
            store.Step();
        }

        double from = store.Now;
        store.StepUntilOutput(board, 2);
        double cycle = store.Now - from;
        // A faster pace shortens the pass by division, so at 1.56 it takes about 64% of the
        // table's time. The tolerance runs from half a frame under to two and a half frames over.
        double expected = KitchenTestStore.Actions[PlayerAction.Chopping].Completion / pace;
        // The pass ends on the first frame at or past its length, and is counted the frame after.
        Assert.InRange(cycle, expected - 0.5 / 60, expected + 2.5 / 60);
    }

    [Fact]
    public void Paused_mid_chop_a_kitchenhand_finishes_the_chop_returns_the_knife_and_rests_then_resuming_sends_it_back_to_work()
    {
        using var store = Kitchen(out var board, out var cook);
        Hire(store, cook, board);
        store.StepSeconds(3);
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 4);
        StepToMidPass(store, board);
        Assert.Same(cook, board.ActingActor);

        cook.PauseWorker();
        Assert.Same(cook, board.ActingActor);
        // The pause came around the middle of a pass, so 1.5 s is enough to finish that one
        // tomato, and only then does the cook leave.
        store.StepSeconds(1.5);
        Assert.Equal(1, board.currentOutputAmount);
        Assert.Null(board.ActingActor);
        Assert.False(board.isInProduction);
        Assert.False(board.isWorkerPresent);
        Assert.NotSame(cook.handTransform, board.actionObj!.Parent);
        Assert.Equal(KitchenhandState.Resting, cook._kitchenhandState);
        // Three of the four tomatoes still wait on the mat, so an unchanged count over five
        // seconds shows the rest is kept even with work available.
        store.StepSeconds(5);
        Assert.Equal(1, board.currentOutputAmount);
        Assert.Equal(3, board.matInputInstance!.GetNumberOfObject());

        cook.ResumeWorker();
        store.StepSeconds(3);
        Assert.Equal(KitchenhandState.AtStation, cook._kitchenhandState);
        // The three seconds before this cover the walk back; these six cover the three remaining
        // tomatoes, bringing the total from one to four.
        store.StepSeconds(6);
        Assert.Equal(4, board.currentOutputAmount);
    }

    [Fact]
    public void Paused_at_a_station_with_nothing_to_make_a_kitchenhand_leaves_at_once()
    {
        using var store = Kitchen(out var board, out var cook);
        Hire(store, cook, board);
        store.StepSeconds(3);
        Assert.True(board.isWorkerPresent);

        cook.PauseWorker();
        // With no pass to finish, a single frame is enough for the cook to leave, unlike a pause
        // in mid-chop.
        store.Step();
        Assert.Equal(KitchenhandState.Resting, cook._kitchenhandState);
        Assert.False(board.isWorkerPresent);

        // Ingredients arriving during the break are not worked by it.
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 2);
        store.StepSeconds(4);
        Assert.False(board.isInProduction);
        Assert.Equal(0, board.currentOutputAmount);
    }

    [Fact]
    public void Resumed_before_its_chop_ends_a_kitchenhand_stays_and_the_pass_runs_on_uninterrupted()
    {
        using var store = Kitchen(out var board, out var cook);
        Hire(store, cook, board);
        store.StepSeconds(3);
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 2);
        StepToMidPass(store, board);
        // Kept for comparison after resuming: a restarted pass would put the state time back near
        // zero, below this value.
        float stateTime = cook.animator!.StateTime;

        cook.PauseWorker();
        store.StepSeconds(0.1);
        cook.ResumeWorker();
        store.Step();
        Assert.Equal(KitchenhandState.AtStation, cook._kitchenhandState);
        Assert.Same(cook, board.ActingActor);
        Assert.True(cook.animator.StateTime > stateTime, "the pass was restarted");

        // Both tomatoes get done and the cook stays at the empty station, so the cancelled pause
        // has left nothing behind that sends it away later.
        store.StepSeconds(4);
        Assert.Equal(2, board.currentOutputAmount);
        Assert.Equal(KitchenhandState.AtStation, cook._kitchenhandState);
        Assert.True(board.isWorkerPresent);
    }

    [Fact]
    public void Hiring_a_kitchenhand_counts_a_kitchen_worker_not_a_cashier()
    {
        // Places the worker from the store's own template instead of the adapted copy, because
        // this test is about hiring and not about timing.
        using var store = new WorkersTestStore(s => s.Place("Kitchenhand", "Cook", new Vector3(4, 0, 4), s.StoreRoot));
        store.Step();
        var cook = store.Get<WorkerKitchenhandController>("Cook");
        Assert.False(cook.Object.ActiveSelf);
        // The worker is in the scene but inactive until this call, which is what hires it and
        // raises the chef count.
        cook.ActivateObject(null, 0);
        store.StepSeconds(1);
        Assert.Equal(0, store.Progress.currentNumberOfWorkerCashier);
        Assert.Equal(1, store.Progress.currentNumberOfWorkerChef);
        Assert.True(cook.isUnlocked);
        Assert.Equal("Cook", cook.workerName);
    }

    [Fact]
    public void The_upgrade_menu_sells_a_kitchenhand_speed_levels_only_and_a_bought_level_speeds_its_chopping()
    {
        using var store = Kitchen(out var board, out var cook);
        Hire(store, cook, board);
        // The price is set before the offer is read, and the wallet is filled so that money cannot
        // decide the result.
        cook.UpdateUpgradePrice(30);
        store.Player.Wallet.Load(10_000);

        var speed = Pottlewick.Game.Upgrades.UpgradeOffer.ForCarrier(cook, Pottlewick.Game.Upgrades.WorkerUpgradeType.Speed);
        Assert.True(speed.IsUnlocked);
        // Price and pace are noted before buying, so that the money taken and the gain in speed
        // can be measured against them.
        int price = speed.Price;
        float pace = cook.cookingSpeed;

        Assert.Equal(Pottlewick.Game.Upgrades.UpgradeBuyResult.Bought, speed.TryBuy(store.Player));
        Assert.Equal(1, cook.currentSpeedLevel);
        Assert.True(cook.cookingSpeed > pace, $"pace {pace} → {cook.cookingSpeed}");
        Assert.Equal(10_000 - price, store.Player.Wallet.Amount);

        // Its responsibilities in the menu are what its station makes.
        Assert.Equal([board.outputObjectTypeToProduce], cook.GetResponsibilityObjectTypes());
        Assert.Single(cook.GetResponsibilityIcons());
    }

    /// <summary>
    /// Builds and loads the store, then looks up the board and the cook, which exist only after
    /// loading. The caller owns the returned store and disposes it.
    /// </summary>
    private static KitchenTestStore Kitchen(out FactoryInputManual board, out WorkerKitchenhandController cook)
    {
        var store = new KitchenTestStore(PartPacedKitchenhand()).Add("ChoppingBoard", "Board").Add("PartCook", "Cook", CookAt).Load();
        board = store.Get<FactoryInputManual>("Board");
        // If the cook is missing, the exception carries the store's log, so a loading problem
        // shows up in the test output.
        cook = store.Scene.Find("Cook")?.GetComponent<WorkerKitchenhandController>() ?? throw new InvalidOperationException(string.Join("\n", store.Log.Lines));
        // Gives the cook the same action table from which the tests read the expected chopping
        // time.
        WorkerCookingStateFSM.Equip(cook.Object, KitchenTestStore.Actions);
        return store;
    }

    private static void Hire(KitchenTestStore store, WorkerKitchenhandController cook, FactoryInputManual board)
    {
        // The station is assigned before activation, so the cook already has it on its first
        // frame.
        cook.factoryInputManual = board;
        cook.ActivateObject(null, 0);
        store.Step();
    }

    // Steps until the running pass is half done.
    private static void StepToMidPass(KitchenTestStore store, FactoryInputManual board)
    {
        double pass = KitchenTestStore.Actions[PlayerAction.Chopping].Completion;
        // Stops when the acting worker, player or cook, is in the chop state between 40% and 60%
        // of the pass; for a one-second pass that is between 0.4 and 0.6 s. Checking the state
        // name keeps the time of another animation from counting.
        for (int i = 0; i < 600 && !(board.isInProduction && board.ActingActor is { } a && Animator(a) is { CurrentState: "Chop" } an && an.StateTime > pass * 0.4 && an.StateTime < pass * 0.6); i++)
        {
            store.Step();
        }
    }

    /// <summary>
    /// Gives null for an actor that is no scene component or has no animator, and the caller's loop
    /// then simply keeps stepping.
    /// </summary>
    private static Engine.Animation.Animator? Animator(IStationActor actor) => (actor as SceneComponent)?.Object.GetComponent<Engine.Animation.Animator>();

    // The shipped kitchenhand with the walking speeds of the class's own defaults (store 1 scales them to its floor).
    private static List<ObjectTemplate> PartPacedKitchenhand()
    {
        var report = new ContentReport();
        var shipped = TemplateReader.ReadFile(TestStore.ContentTemplates("workers.yaml"), report).Find(t => t.Name == "Kitchenhand")!;
        // A new template is filled so that the settings can differ without changing the one that
        // was read; the setting values and children are shared with it, not cloned.
        var copy = new ObjectTemplate { Name = "PartCook", Look = shipped.Look, Source = shipped.Source };
        foreach (var from in shipped.Components)
        {
            var c = new ComponentTemplate(from.TypeName) { Source = from.Source };
            foreach (var (key, value) in from.Settings)
            {
                // Without this setting the class's own speeds apply, and the walks of 9, 11, 13
                // and 15 in the speed test rest on them.
                if (key != "speedByLevel")
                {
                    c.Settings[key] = value;
                }
            }

            copy.Components.Add(c);
        }

        copy.Children.AddRange(shipped.Children);
        return [copy];
    }
}

public class KitchenChefTests
{
    /// <summary>
    /// With 2 flour and 0 eggs the egg is fetched, and the other way round the flour; at 1 and 1
    /// the tie goes to flour, whose mat is the oven's first input.
    /// </summary>
    [Theory]
    [InlineData(2, 0, MyObjectType.Egg)]
    [InlineData(0, 2, MyObjectType.FlourBag)]
    [InlineData(1, 1, MyObjectType.FlourBag)]
    public void A_chef_feeding_the_oven_fetches_the_emptier_ingredient_the_first_on_ties_and_delivers_it_to_that_mat(int flour, int eggs, MyObjectType fetched)
    {
        using var store = new WorkersTestStore(s =>
        {
            s.Place("Oven", "Oven", new Vector3(8, 0, -4), s.StoreRoot);
            s.AddBed("BedFlour", MyObjectType.FlourBag, new Vector3(-8, 0, -12), 6);
            s.AddBed("BedEgg", MyObjectType.Egg, new Vector3(-8, 0, 8), 6);
            s.Place("Chef", "Chef", new Vector3(0, 0, 14), s.StoreRoot);
        });
        var oven = store.Get<FactoryDualInputController>("Oven");
        oven.ActivateObject(null, 0);
        store.StepSeconds(1);
        Feed(store, oven.matInputInstance!, MyObjectType.FlourBag, flour);
        Feed(store, oven.matInputInstance_2!, MyObjectType.Egg, eggs);
        store.StepSeconds(0.5);
        // Checked only where one ingredient is missing, since with one of each the oven may
        // rightly have started.
        Assert.False(oven.isInProduction && (flour == 0 || eggs == 0));

        var chef = store.Get<PlayerWorkerChefController>("Chef");
        // The chef is made responsible for bread, yet what it should carry is an ingredient. The
        // list is set before activation.
        SettingApplier.Apply(chef, "responsibleObjectTypeList", new[] { MyObjectType.Bread });
        chef.ActivateObject(null, 0);
        var mat = fetched == MyObjectType.Egg ? oven.matInputInstance_2! : oven.matInputInstance!;
        int before = mat.GetCurrentProgress();
        store.StepUntil(() => chef.carryingCount > 0, 30);
        Assert.Equal(fetched, chef.carryingObjectList[0].myObjectType);
        // Either sign proves delivery: the mat's count rises, or the oven starts, which may use up
        // the delivered item before a higher count is seen.
        store.StepUntil(() => mat.GetCurrentProgress() > before || oven.isInProduction, 30);
        Assert.Equal(0, store.Errors);
    }

    private static void Feed(WorkersTestStore store, Pottlewick.Game.Mats.MatInputController mat, MyObjectType kind, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = store.Hub.GetPooledObject(kind)!;
            // Each item is moved to the mat before being handed over; a count of zero leaves the
            // mat untouched.
            item.Object.Position = mat.Object.Position;
            mat.ReceiveInput(item, false);
        }
    }
}
