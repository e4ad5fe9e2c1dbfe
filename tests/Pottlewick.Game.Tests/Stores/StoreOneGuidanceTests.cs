using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1's guided tasks, played headless by the autoplay bot on the fixed clock.</summary>
public sealed class StoreOneGuidanceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-guidance-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private StoreSession Open(MemoryLog log, bool autoplay = true)
    {
        var clock = new ManualClock();
        var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        if (autoplay)
        {
            session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        }

        return session;
    }

    /// <summary>An object's name after those of its parents: "Table1/…/Plates".</summary>
    private static string PathOf(Pottlewick.Engine.Scenes.SceneObject? o)
    {
        var parts = new List<string>();
        for (; o is not null; o = o.Parent)
        {
            parts.Insert(0, o.Name);
        }

        return string.Join("/", parts);
    }

    private static TaskManager Tasks(StoreSession s) => s.Scene!.FindComponent<TaskManager>()!;

    [Fact]
    public void A_new_player_is_led_bed_shelf_counter_table_till_plates_with_the_arrow_on_each_target_then_to_the_next_mat()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        var tasks = Tasks(session);
        Assert.Equal(8, tasks.taskList.Count);
        session.Run(90);
        Assert.Equal("Grab the coins, then stand on the mat to buy a tomato bed", tasks.Banner.Description.Value);
        Assert.Equal("PlantTomato_MatActivate", session.Player!.Arrow.Target?.Name);

        var shown = new List<string>();
        var targets = new List<string>();
        tasks.Banner.Description.Changed += t =>
        {
            if (t.Length > 0)
            {
                shown.Add(t);
                targets.Add(PathOf(session.Player.Arrow.Target));
            }
        };
        var counters = new List<string>();
        tasks.Banner.Progress.Changed += p => counters.Add(p);
        for (int i = 0; i < 60 * 60 * 8 && !tasks.OnboardingDone; i++)
        {
            session.Step();
        }

        Assert.True(tasks.OnboardingDone, $"stuck at task {tasks.currentTaskIndex}: {tasks.Banner.Description.Value}");

        // The bot runs ahead of the lessons (it buys a shelf before it picks anything up), so a lesson already done
        // is skipped; what is shown comes in the lessons' order, each with the arrow on its own fixture.
        var expected = new (string Text, string Target)[]
        {
            ("Pick up tomatoes from the bed", "PlantTomato/"),
            ("Buy a shelf for the tomatoes", "ShelfTomato_MatActivate"),
            ("Stock the shelf with tomatoes", "ShelfTomato/"),
            ("Buy the counter so customers can pay", "Counter_MatActivate"),
            ("Buy a dining table", "Table1_MatActivate"),
            ("Stand at the till to take a customer's coins", "Counter"),
            ("Clear the dirty plates from the table", "Table1/"),
        };
        int at = -1;
        for (int i = 0; i < shown.Count && shown[i] != "Pay the next mat: follow the arrow"; i++)
        {
            int k = Array.FindIndex(expected, e => e.Text == shown[i]);
            Assert.True(k > at, $"'{shown[i]}' shown out of order");
            at = k;
            Assert.Contains(expected[k].Target, targets[i], StringComparison.Ordinal);
        }

        Assert.Contains("Stock the shelf with tomatoes", shown);
        Assert.Contains("Stand at the till to take a customer's coins", shown);
        Assert.Contains("Clear the dirty plates from the table", shown);
        // The stocking lesson asks for the two tomatoes a new shopkeeper can carry.
        Assert.Contains("0/2", counters);
        Assert.Contains("1/2", counters);
        Assert.DoesNotContain(counters, c => c is "3/2" or "4/3");

        // After the lessons the banner leads to the next live mat.
        session.Run(180);
        var next = tasks.NextLiveMat();
        Assert.NotNull(next);
        if (next!.RemainingAmountForCash() > session.Player.Wallet.Amount)
        {
            // Short of its price: first to the coins customers left on a counter.
            Assert.True(session.Player.Arrow.Target?.GetComponent<Pottlewick.Game.Mats.MatCashOutputController>() is { CoinCount: > 0 }, $"arrow on {session.Player.Arrow.Target?.Name}");
        }
        else
        {
            Assert.Same(next.Object, session.Player.Arrow.Target);
        }
        Assert.Equal("Pay the next mat: follow the arrow", tasks.Banner.Description.Value);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("task", StringComparison.Ordinal));

        // Customers left waiting at the counter call the player back to the till, in place of the next-mat hint.
        var counter = session.Scene!.FindComponent<Pottlewick.Game.Customers.CashierController>()!;
        for (int i = 0; i < 60 * 60 * 5 && counter.customerAgentList.Count == 0; i++)
        {
            session.Step();
        }

        Assert.NotEmpty(counter.customerAgentList);
        EventManager.TriggerEvent(EventManager.SmartCheckoutTask);
        Assert.Equal("Customers are waiting: serve them at the till", tasks.Banner.Description.Value);

        // The arrow leads to the till mat behind the desk, where the shopkeeper serves from.
        Assert.Same(counter.cashierMat, session.Player.Arrow.Target);
    }

    [Fact]
    public void The_next_onboarding_task_resumes_after_a_restart()
    {
        var log = new MemoryLog();
        int reached;
        using (var session = Open(log))
        {
            var tasks = Tasks(session);
            for (int i = 0; i < 60 * 60 * 5 && tasks.currentTaskIndex < 3; i++)
            {
                session.Step();
            }

            reached = tasks.currentTaskIndex;
            Assert.True(reached >= 3, $"reached task {reached}");
            session.SaveAndPause();
        }

        using var again = Open(log, autoplay: false);
        var resumed = Tasks(again);
        again.Run(90);
        Assert.Equal(reached, resumed.currentTaskIndex);
        Assert.Equal(resumed.taskList[reached].taskDescription, resumed.Banner.Description.Value);
    }

    [Fact]
    public void The_arrow_leads_to_the_first_coins_before_the_first_mat_and_to_the_mat_once_they_are_taken()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(90);
        var player = session.Player!;
        Assert.StartsWith("StartCash1_", player.Arrow.Target?.Name, StringComparison.Ordinal);

        // The shopkeeper takes every coin: the arrow goes back to the tomato bed's mat.
        var progress = session.Scene!.FindComponent<Pottlewick.Game.Persistence.ProgressManager>(includeInactive: true)!;
        foreach (var coin in progress.initialCashList)
        {
            player.Coins.PickUpStoreCoin(coin.GetComponent<Pottlewick.Game.Items.MyObjectController>()!);
        }

        session.Run(30);
        Assert.Equal(progress.initialCashList.Count, player.Wallet.Amount);
        Assert.Equal("PlantTomato_MatActivate", player.Arrow.Target?.Name);
    }

    [Fact]
    public void Paying_the_last_mat_says_the_store_is_complete_and_points_at_the_van()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        var tasks = Tasks(session);
        for (int i = 0; i < 60 * 60 * 90 && !session.Complete; i++)
        {
            session.Step();
        }

        Assert.True(session.Complete);
        session.Run(180);
        Assert.Equal(TaskManager.CompleteText, tasks.Banner.Description.Value);

        // What comes next: the arrow leads to the van waiting by its mat.
        var van = session.Scene!.FindComponent<Pottlewick.Game.Mats.MatNextStore>()!;
        Assert.True(van.isUnlocked);
        Assert.Same(van.Object, session.Player!.Arrow.Target);
    }
}
