/*
 * Runs progression tables through ProgressionData in a test store and checks the unlock mats that
 * come out: their prices, places, order and what paying each one switches on. Build loads the mat
 * templates, lays out switched-off fixtures and customers and attaches the component; the first
 * Step then reads the table, so saves, templates and settings must be in place before it. After
 * that Mat, Card, Target and Objects look the results up by name, with a mat named after its
 * fixture plus "_MatActivate". Store 1 doubles prices, so tests that want the table's own numbers
 * use store 2.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Tests.Mats;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Persistence;

public sealed class ProgressionDataTests
{
    // A main chain of four shelves, a comment, and a side chain of two branching off the second row.
    private const string Table =
        "NAME,Price,Branch,Name,Price\n" +
        "\"Shelf1\",10,,,\n" +
        "\"Shelf2,Sign,cust\",20,-----,\"Side1\",5\n" +
        "# the third shelf releases another customer and the thief\n" +
        "\"Shelf3 , cust , thief\",30,,\"Side2\",6\n" +
        "\"Shelf4,zoom\",40";

    /// <summary>
    /// Sign comes last because in the shared table it has no row of its own; it is only an extra
    /// name in the Shelf2 cell.
    /// </summary>
    private static readonly string[] Fixtures = ["Shelf1", "Shelf2", "Shelf3", "Shelf4", "Side1", "Side2", "Sign"];

    [Fact]
    public void Each_row_gets_a_named_mat_with_its_price_placed_in_front_of_its_fixture()
    {
        // Scene 2 charges the table's prices unchanged, so the 10 of Shelf1 stays 10.
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var (data, _) = Build(store, Table);
        store.Step(2);

        // Four main rows and two side rows make six entries. The comment line, the side chain
        // marker and the extra name Sign add none.
        Assert.Equal(6, data.pdiList.Count);
        int[] prices = [10, 20, 30, 40, 5, 6];
        string[] names = ["Shelf1", "Shelf2", "Shelf3", "Shelf4", "Side1", "Side2"];
        for (int i = 0; i < names.Length; i++)
        {
            var mat = data.Object.Find(names[i] + "_MatActivate")?.GetComponent<MatActivateController>();
            Assert.NotNull(mat);
            Assert.Equal(prices[i], mat.GetPrice());
        }

        // Only the head of the chain starts open and asking for cash. Its fixture stands at (10,
        // 0, 6), and the mat lies 6 in front of it, at (10, 0, 0).
        var first = Mat(data, "Shelf1");
        Assert.True(first.isUnlocked);
        Assert.True(first.Object.ActiveSelf);
        Assert.True(first.IsRequestingCash);
        Assert.Equal(new Vector3(10, 0, 0), first.Object.Position);
        // A later mat stays switched off until the mat before it is paid.
        Assert.False(Mat(data, "Shelf2").Object.ActiveSelf);
    }

    [Fact]
    public void Paying_mat_k_switches_on_its_fixture_the_next_mats_and_what_the_next_row_releases()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var (data, manager) = Build(store, Table);
        store.Step();

        // The lists are compared in order: the mat's own fixture, the next mat on the chain, the
        // head of a side chain, then what the next row's tags release. Customer A comes from the
        // cust tag on Shelf2 but is released by paying Shelf1, one row earlier.
        Assert.Equal(Objects(data, "Shelf1", "Shelf2_MatActivate", "Side1_MatActivate", "A_CustomerAgent"), Mat(data, "Shelf1").objectToActivateList);
        // Tags and plain names differ in timing: cust and thief on the Shelf3 row are released
        // here, one row early, while Sign, a plain name in Shelf2's own cell, opens together with
        // Shelf2.
        Assert.Equal(Objects(data, "Shelf2", "Shelf3_MatActivate", "B_CustomerAgent", "_ActivateThief", "Sign"), Mat(data, "Shelf2").objectToActivateList);
        Assert.Equal(Objects(data, "Shelf3", "Shelf4_MatActivate"), Mat(data, "Shelf3").objectToActivateList);
        // The last row of a chain has no mat after it, so only its own fixture is left in the
        // list.
        Assert.Equal(Objects(data, "Shelf4"), Mat(data, "Shelf4").objectToActivateList);
        Assert.Equal(Objects(data, "Side1", "Side2_MatActivate"), Mat(data, "Side1").objectToActivateList);
        Assert.Equal(Objects(data, "Side2"), Mat(data, "Side2").objectToActivateList);
        // The zoom tag on Shelf4 makes the mat before it highlight Shelf4's mat.
        Assert.Same(Mat(data, "Shelf4").Object, Mat(data, "Shelf3").objectToHighlight);
        Assert.Single(data.customers); // C is still queued

        store.StepSeconds(1.5);
        // The wallet holds exactly the price of Shelf1, so nothing is left to pay for a second
        // mat.
        store.Player.Wallet.Load(10);
        store.MovePlayerTo(Mat(data, "Shelf1").Object.Position);
        store.StepSeconds(6);

        Assert.True(Mat(data, "Shelf1").isCompletedAndShouldBeTurnedOff);
        Assert.Single(Target(data, "Shelf1").Activations);
        // One payment opens both the next main mat and the side chain, since the marker stands on
        // the Shelf2 row. Shelf3, two rows on, must stay locked.
        Assert.True(Mat(data, "Shelf2").isUnlocked);
        Assert.True(Mat(data, "Side1").isUnlocked);
        Assert.False(Mat(data, "Shelf3").isUnlocked);
        Assert.True(manager.Find("A_CustomerAgent")!.ActiveSelf);
        Assert.False(manager.Find("B_CustomerAgent")!.ActiveSelf);
        // Opening the Shelf2 mat must not switch on its fixture; that waits for its own payment.
        Assert.Empty(Target(data, "Shelf2").Activations);
    }

    [Fact]
    public void Rows_before_the_star_start_paid_at_the_multiplied_price_and_a_saved_record_still_wins()
    {
        // Store 1 doubles prices: a paid mat must hold the doubled price or it would stay unpaid.
        using var store = new PlayerTestStore();
        // Stored before Build so that it is there when the mats load. Side1 costs 5 doubled to 10,
        // and with 3 already paid 7 must remain, although its row stands before the star.
        store.Saves.SetRecord("Mat1", "Side1_MatActivate", new MatActivateRecord { currentProgress = 3, isUnlocked = true });
        const string table =
            "name,price,branch,name,price\n" +
            "\"Shelf1\",10,,,\n" +
            "\"#Shelf2\",20,,,\n" +
            "\"Shelf3\",30,-----,\"Side1\",5\n" +
            "\"Shelf4*\",40,,,\n" +
            "\"Sign\",50,,,";
        var (data, _) = Build(store, table);
        store.Step(2);

        // A name starting with # drops the whole row, so the chain runs from Shelf1 straight to
        // Shelf3.
        Assert.Null(data.Object.Find("Shelf2_MatActivate"));
        Assert.True(Mat(data, "Shelf1").isCompletedAndShouldBeTurnedOff);
        Assert.Equal(20, Mat(data, "Shelf1").currentProgress);
        Assert.True(Mat(data, "Shelf3").isCompletedAndShouldBeTurnedOff);
        // A mat that starts paid still has to switch its fixture on, and exactly once.
        Assert.Single(Target(data, "Shelf1").Activations);
        Assert.Single(Target(data, "Shelf3").Activations);
        Assert.False(Mat(data, "Side1").isCompletedAndShouldBeTurnedOff);
        Assert.Equal(7, Mat(data, "Side1").RemainingAmountForCash());
        // The starred row is the first one not paid in advance: it is open for payment, and the
        // row after it is still locked.
        Assert.False(Mat(data, "Shelf4").isCompletedAndShouldBeTurnedOff);
        Assert.True(Mat(data, "Shelf4").isUnlocked);
        Assert.False(Mat(data, "Sign").isUnlocked);
    }

    /// <summary>
    /// A row's price, times the store's multiplier (store 1 doubles), is what the mat shows and what leaves
    /// the wallet, whatever price the mat template carries; a row priced 0 opens its fixture for nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2500, 5000)]
    public void The_row_price_times_the_multiplier_is_shown_and_charged_and_0_opens_the_fixture_free(int cost, int charged)
    {
        // More than the dearest case, 5000, so the charge is never cut short by an empty wallet.
        const int wallet = 10_000;
        using var store = new PlayerTestStore();
        // Built by hand with no price of its own, so the price that shows up can only come from
        // the table.
        var template = new ObjectTemplate { Name = "PricedUnlockMat", Layer = GameLayers.ReceivingMat };
        var box = new ComponentTemplate(nameof(TriggerVolume));
        box.Settings["size"] = new List<object?> { 3.0, 1.0, 3.0 };
        template.Components.Add(box);
        var priced = new ComponentTemplate(nameof(MatActivateController));
        priced.Settings["objectTypeReq"] = 99;
        template.Components.Add(priced);
        template.Children.Add(new ObjectTemplate { Name = "CoinSlot", Components = { new ComponentTemplate(nameof(SlotActivateController)) } });
        store.Host.Templates.Add(template);
        // Shelf2 follows as a second row so that the free case can show the chain moving on.
        var (data, _) = Build(store, $"Name,Price\nShelf1,{cost}\nShelf2,10\n", d => d.matActivatePrefab = "PricedUnlockMat");
        store.Player.Wallet.Load(wallet);
        store.StepSeconds(2);
        var mat = Mat(data, "Shelf1");

        // A free mat completes without the test moving the player onto it or taking any cash, and
        // still opens the next mat.
        if (cost == 0)
        {
            Assert.True(mat.isCompletedAndShouldBeTurnedOff);
            Assert.Single(Target(data, "Shelf1").Activations);
            Assert.True(Mat(data, "Shelf2").isUnlocked);
            Assert.Equal(wallet, store.Player.Wallet.Amount);
            return;
        }

        Assert.Equal(charged, mat.GetPrice());
        Assert.Equal(charged.ToString(System.Globalization.CultureInfo.InvariantCulture), mat.matActivateUIInstance!.cashTMP.Value);
        store.MovePlayerTo(mat.Object.Position);
        // Stops after 3600 steps, so a mat that never completes fails the assertion below instead
        // of hanging the run.
        for (int frame = 0; frame < 60 * 60 && !mat.isCompletedAndShouldBeTurnedOff; frame++)
        {
            store.Step();
        }

        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        Assert.Equal(wallet - charged, store.Player.Wallet.Amount);
        Assert.Single(Target(data, "Shelf1").Activations);
    }

    [Theory]
    [InlineData(false, LogLevel.Error, "t.csv:3:1: ProgressionData: Couldn't find Nope", false)]
    [InlineData(true, LogLevel.Info, "t.csv:3:1: WARNING ProgressionData: Couldn't find Nope", true)]
    public void A_missing_fixture_ends_the_chain_unless_missing_names_are_only_warned_about(bool ignoreMissing, LogLevel level, string message, bool readsOn)
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var (data, _) = Build(store, "Name,Price\nShelf1,10\nNope,20\nShelf3,30\n", d => d.ignoreMissing = ignoreMissing);
        store.Step();
        Assert.True(store.Log.Has(level, message), string.Join("\n", store.Log.Lines));
        // Shelf3 comes after the missing row, so its mat exists only if reading went on past the
        // gap.
        Assert.Equal(readsOn, data.Object.Find("Shelf3_MatActivate") is not null);
    }

    [Fact]
    public void Without_a_mat_template_or_a_customer_manager_nothing_is_built_and_each_is_named()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var obj = store.Scene.CreateObject("Progression");
        // Attached without Build, leaving the mat template and the customer manager unset. Both
        // errors must appear, so the check for one must not stop before the other.
        obj.AddComponent(new ProgressionData { progressionData = Table, matPlaceholder = "MatPlaceholder" });
        store.Step();
        Assert.True(store.Log.Has(LogLevel.Error, "ProgressionData: matActivate Prefab not assigned."));
        Assert.True(store.Log.Has(LogLevel.Error, "ProgressionData: CustomerManager not assigned."));
        Assert.Empty(obj.Children);
    }

    [Fact]
    public void Worker_fixtures_get_a_card_with_their_label_and_a_price_set_on_the_fixture_wins_over_the_table()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        // The workers are not among the fixtures Build lays out, so they are created in the
        // configure step, before the first frame reads the table.
        var (data, _) = Build(store, "Name,Price\nShelf1,10\nPorterWorker,20\nCookWorker,30\nShelverPorterWorker,40\nShelf2,50\n", d =>
        {
            var root = d.Object;
            foreach (var (name, cook) in new[] { ("PorterWorker", false), ("CookWorker", true), ("ShelverPorterWorker", false) })
            {
                var w = root.Scene.CreateObject(name, root);
                w.Position = new Vector3(-20, 0, 4);
                if (cook)
                {
                    w.AddComponent<WorkerKitchenhandController>();
                }
                else
                {
                    w.AddComponent<PlayerWorkerAgentController>();
                }
            }

            // The table says 50 for Shelf2; the 99 set on the fixture must win.
            root.Find("Shelf2")!.AddComponent(new ProgressionDataItem { cost = 99 });
        });
        store.Step();

        Assert.Equal("PORTER", Card(data, "PorterWorker").upgradeType);
        Assert.Equal("COOK", Card(data, "CookWorker").upgradeType);
        // This name holds both Shelver and Porter, so the case pins down that SHELVER is the label
        // chosen.
        Assert.Equal("SHELVER", Card(data, "ShelverPorterWorker").upgradeType);
        Assert.Same(data.Object.Find("CookWorker"), Card(data, "CookWorker").objectToHighlight);
        // Mat finds upgrade cards too, so the exact type is checked to show that a plain shelf
        // gets an ordinary mat.
        Assert.IsNotType<MatUnlockUpgradeController>(Mat(data, "Shelf1"));
        Assert.Equal(99, Mat(data, "Shelf2").GetPrice());

        // A worker's marker stays on the worker, with no rotation; a shelf's moves 6 m in front of it.
        Assert.Equal(new Vector3(-20, 0, 4), Card(data, "PorterWorker").Object.Position);
        Assert.Equal(data.Object.Find("Shelf1")!.Position - new Vector3(0, 0, 6), Mat(data, "Shelf1").Object.Position);
    }

    [Fact]
    public void Design_time_markers_are_made_for_every_named_fixture_and_cleared_with_a_line_each()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var (data, _) = Build(store, Table);
        // Called directly with no Step before it, so the markers come from this call and not from
        // the first frame.
        data.CreateMatActivatePositions();
        foreach (var name in new[] { "Shelf1", "Shelf4", "Side2" })
        {
            Assert.NotNull(data.Object.Find(name)!.GetComponent<ProgressionDataItem>()!.matPos);
        }

        // Sign has no row of its own in this table, so it gets no marker.
        Assert.Null(data.Object.Find("Sign")!.GetComponent<ProgressionDataItem>());
        data.ClearMatActivatePositions();
        Assert.True(store.Log.Has(LogLevel.Info, "Destroying mat of Side2"));
        // Clearing removes the marker but leaves the ProgressionDataItem on the fixture.
        Assert.Null(data.Object.Find("Shelf1")!.GetComponent<ProgressionDataItem>()!.matPos);
    }

    [Fact]
    public void Three_cust_tags_release_the_three_queued_customers_in_child_order_and_a_fourth_releases_nothing()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        // The tags on Shelf2, Shelf3 and Shelf4 use up A, B and C. The fourth, on Side1, finds the
        // queue empty, so Shelf4 releases only its fixture and the next mat. Here Side1 and Side2
        // are ordinary main chain rows.
        var (data, _) = Build(store, "Name,Price\nShelf1,1\n\"Shelf2,cust\",1\n\"Shelf3,cust\",1\n\"Shelf4,cust\",1\n\"Side1,cust\",1\nSide2,1\n");
        store.Step();

        Assert.Equal(Objects(data, "Shelf1", "Shelf2_MatActivate", "A_CustomerAgent"), Mat(data, "Shelf1").objectToActivateList);
        Assert.Equal(Objects(data, "Shelf2", "Shelf3_MatActivate", "B_CustomerAgent"), Mat(data, "Shelf2").objectToActivateList);
        Assert.Equal(Objects(data, "Shelf3", "Shelf4_MatActivate", "C_CustomerAgent"), Mat(data, "Shelf3").objectToActivateList);
        Assert.Equal(Objects(data, "Shelf4", "Side1_MatActivate"), Mat(data, "Shelf4").objectToActivateList);
        Assert.Empty(data.customers);
    }

    private static MatUnlockUpgradeController Card(ProgressionData data, string fixture) =>
        Assert.IsType<MatUnlockUpgradeController>(Mat(data, fixture));

    private static (ProgressionData Data, SceneObject Manager) Build(PlayerTestStore store, string table, Action<ProgressionData>? configure = null)
    {
        var report = new ContentReport();
        foreach (var t in TemplateReader.ReadFile(Path.Combine(ContentLocator.Find()!, "templates", "unlock-mats.yaml"), report))
        {
            store.Host.Templates.Add(t);
        }

        // A problem in the template file would otherwise surface later as a puzzling missing mat.
        Assert.Empty(report.Problems);
        var manager = store.Scene.CreateObject("CustomerManager");
        // The thief stands between A and B on purpose of child order: the customer queue must skip
        // it and still give A, B, C.
        foreach (var name in new[] { "A_CustomerAgent", "_ActivateThief", "B_CustomerAgent", "C_CustomerAgent" })
        {
            store.Scene.CreateObject(name, manager).SetActive(false);
        }

        var root = store.Scene.CreateObject("Progression");
        for (int i = 0; i < Fixtures.Length; i++)
        {
            var f = store.Scene.CreateObject(Fixtures[i], root);
            // Fixtures stand 20 apart along x, from 10 for Shelf1 to 130 for Sign, so a player on
            // one mat is well clear of the next.
            f.Position = new Vector3(10 + (20 * i), 0, 6);
            f.AddComponent<TestUnlockTarget>();
            // Starts switched off, so a later activation can be told from the starting state.
            f.SetActive(false);
        }

        var data = new ProgressionData
        {
            progressionData = table,
            progressionDataName = "t.csv",
            matActivatePrefab = "UnlockMat",
            matActivateUpgradePrefab = "UnlockUpgradeMat",
            matPlaceholder = "MatPlaceholder",
            customerManager = manager,
        };
        // Attached before configure runs, because configure may reach the fixtures through
        // data.Object.
        root.AddComponent(data);
        configure?.Invoke(data); // before the first frame, when the table is read
        return (data, manager);
    }

    private static MatActivateController Mat(ProgressionData data, string fixture) =>
        data.Object.Find(fixture + "_MatActivate")!.GetComponent<MatActivateController>()!;

    private static TestUnlockTarget Target(ProgressionData data, string fixture) =>
        data.Object.Find(fixture)!.GetComponent<TestUnlockTarget>()!;

    private static SceneObject?[] Objects(ProgressionData data, params string[] names)
    {
        var result = new SceneObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Searches the progression root, then the scene, then the customer manager. A name
            // found nowhere stays null and so fails to match a real object in the compared list.
            result[i] = data.Object.Find(names[i]) ?? data.Object.Scene.Find(names[i]) ?? FindUnder(data.Object.Scene.Find("CustomerManager"), names[i]);
        }

        return result;
    }

    private static SceneObject? FindUnder(SceneObject? root, string name) => root?.Find(name);
}
