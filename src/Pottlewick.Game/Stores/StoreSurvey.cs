using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Workers;
using Pottlewick.Services;

namespace Pottlewick.Game.Stores;

/// <summary>
/// A store looked over as its designer needs it: opened headless, every unlock mat paid in table order as a
/// player pays it, and then checked for what no file check can see — a mat the shopkeeper cannot walk to, a
/// shelf or seat customers cannot reach, goods on sale that nothing in the store makes, an ingredient no
/// fixture produces, a step count that disagrees with the store table. It also counts what the store holds,
/// for `lint --stores`.
/// </summary>
public sealed class StoreSurvey
{
    // The shopkeeper touches a mat once his body reaches its edge, so a path ending this close to the mat's
    // footprint has reached it; customers stand at a slot once they are this near it.
    private const float MatReach = 0.5f;
    private const float SlotReach = 1.0f;

    private readonly List<string> _problems = [];
    private readonly SortedDictionary<string, int> _fixtures = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _actions = new(StringComparer.Ordinal);
    private readonly SortedSet<MyObjectType> _sold = [];
    private readonly SortedSet<MyObjectType> _made = [];

    private StoreSurvey(int store) => Store = store;

    public int Store { get; }

    /// <summary>The store's scene name ("Store3").</summary>
    public string Name { get; private set; } = "";

    /// <summary>What the store's unlock mats multiply their prices by.</summary>
    public float PriceMultiplier { get; private set; } = 1f;

    public int Mats { get; private set; }

    /// <summary>Coins all the unlock mats ask for together, after the multiplier.</summary>
    public long MatCoins { get; private set; }

    /// <summary>The completion steps the store counts, and what the store table says it has.</summary>
    public int Steps { get; private set; }

    public int StepsInTable { get; private set; }

    /// <summary>What is wrong, each as "file:line: message" where a line is known.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Fixtures by kind ("plant beds" → 6), in name order.</summary>
    public IReadOnlyDictionary<string, int> Fixtures => _fixtures;

    /// <summary>The actions of the store's manual stations.</summary>
    public IReadOnlyCollection<string> Actions => _actions;

    /// <summary>Kinds customers can buy or ask for.</summary>
    public IReadOnlyCollection<MyObjectType> Sold => _sold;

    /// <summary>Kinds some fixture of the store makes.</summary>
    public IReadOnlyCollection<MyObjectType> Made => _made;

    /// <summary>
    /// Surveys store <paramref name="store"/> of <paramref name="contentFolder"/>, playing it in
    /// <paramref name="dataDirectory"/> (a fresh, throw-away one).
    /// </summary>
    public static StoreSurvey Take(string contentFolder, string dataDirectory, int store, ServiceSet services, ILog log, IClock clock)
    {
        var survey = new StoreSurvey(store);
        using var session = new StoreSession(dataDirectory, contentFolder, store, services, log, clock);
        if (session.Scene is not { } scene || session.Player is not { } player || session.Content is not { } content)
        {
            survey._problems.Add($"store {store} could not be opened");
            return survey;
        }

        survey.Name = content.Definition.Name;
        survey.PriceMultiplier = content.Definition.PriceMultiplier;
        survey.StepsInTable = content.Definition.Steps;
        session.Run(2);
        survey.PayEveryMat(session, player, content.Layout);
        survey.Steps = session.Steps.Total;
        if (survey.Steps != survey.StepsInTable)
        {
            survey._problems.Add(F($"{Path.GetFileName(content.Layout.Source)}: the store counts {survey.Steps} steps (mats, machine and station levels) but stores.yaml gives it {survey.StepsInTable}; the player's progress bar would never fill or overflow"));
        }

        survey.CountFixtures(scene, content.Layout);
        survey.CheckGoods(scene, content.Layout);
        survey.CheckMatsReachable(scene, content.Layout);
        survey.CheckCustomersReach(scene, content.Layout);
        return survey;
    }

    // Pays the mats in the order the table shows them, each checked for reach while it is the live one
    // (once paid, its fixture stands where it lay).
    private void PayEveryMat(StoreSession session, PlayerHumanController player, StoreLayout layout)
    {
        Mats = session.UnlockMats.Count;
        var grid = NavGrid.Of(session.Scene!);
        var corners = new List<Vector3>();
        for (int paid = 0; paid < Mats; paid++)
        {
            MatActivateController? live = null;
            foreach (var m in session.UnlockMats)
            {
                if (m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.Object.ActiveInHierarchy)
                {
                    live = m;
                    break;
                }
            }

            if (live is null)
            {
                _problems.Add(F($"{Path.GetFileName(layout.Source)}: after {paid} of {Mats} unlock mats no further mat shows; the rest can never be bought"));
                return;
            }

            MatCoins += live.GetPrice();
            if (grid is not null && live.Object.GetComponent<TriggerVolume>() is { } volume && !Reaches(grid, layout.PlayerStart, volume, corners))
            {
                _problems.Add($"{Where(layout, live.Object)}: the unlock mat of '{FixtureOf(layout, live.Object)}' cannot be walked to from the shopkeeper's start");
            }

            player.Wallet.Load(1_000_000);
            player.Object.Position = live.Object.Position;
            for (int tick = 0; tick < 60 * 60 && !live.isCompletedAndShouldBeTurnedOff; tick++)
            {
                session.Step();
            }

            if (!live.isCompletedAndShouldBeTurnedOff)
            {
                _problems.Add($"{Where(layout, live.Object)}: the unlock mat of '{FixtureOf(layout, live.Object)}' was not paid in a minute stood on with money to spare");
                return;
            }

            player.Object.Position = layout.PlayerStart;
            session.Run(30);
        }

        player.Wallet.Load(0);
        session.Run(60);
    }

    private void CountFixtures(Scene scene, StoreLayout layout)
    {
        foreach (var placement in layout.Fixtures)
        {
            if (scene.Find(placement.Name) is not { } o)
            {
                continue;
            }

            if (KindOf(o, placement.Template) is { } kind)
            {
                _fixtures[kind] = _fixtures.GetValueOrDefault(kind) + 1;
            }

            if (o.GetComponent<FactoryInputManual>() is { } station)
            {
                _actions.Add(station.playerAction.ToString());
            }
        }
    }

    // What a designer calls the fixture; null for floors, walls and decoration.
    private static string? KindOf(SceneObject o, string template)
    {
        if (o.GetComponent<FactoryController>() is { } producer)
        {
            return producer switch
            {
                FactoryAutoHarvester => "harvester fields",
                FactoryFishPond or FactoryAutoFishPond => "fish ponds",
                FactoryDishwasher => "dishwashers",
                FactoryDualInputManual => "multi-input stations",
                FactoryInputManual => "manual stations",
                FactoryDualInputController => "multi-input machines",
                _ when producer.factoryType == FactoryType.Plant => "plant beds",
                _ when producer.factoryType == FactoryType.Animal => "pens",
                FactoryAutoProduceController => "auto producers",
                _ => "machines",
            };
        }

        return o switch
        {
            _ when o.GetComponent<ShelfFridgeController>() is not null => "fridges",
            _ when o.GetComponent<ShelfController>() is not null => "shelves",
            _ when o.GetComponent<CounterController>() is not null => "counters",
            _ when o.GetComponent<TableManager>() is not null => null,
            _ when o.GetComponent<TableSeatController>() is not null || o.GetComponentInChildren<TableSeatController>(includeInactive: true) is not null => "tables",
            _ when o.GetComponent<DoorPaper>() is not null || o.GetComponentInChildren<DoorPaper>(includeInactive: true) is not null => "paper doors",
            _ when o.GetComponentInChildren<DoorSlidingController>(includeInactive: true) is not null => "sliding doors",
            _ when o.GetComponent<ActivatePhoneOrder>() is not null => "phone orders",

            // What a visitor fixture brings in (cars, VIPs, thieves) is its template's to say.
            _ when o.GetComponent<VisitorFixture>() is not null => template + " (visitors)",
            _ when o.GetComponentInChildren<MatNextStore>(includeInactive: true) is not null => "vans",
            _ when o.GetComponentInChildren<TrashBinController>(includeInactive: true) is not null => "trash bins",
            _ when o.GetComponent<WorkerSpawnPoint>() is not null || o.GetComponentInChildren<PlayerController>(includeInactive: true) is not null || o.GetComponent<WorkerCashierController>() is not null => "hired help",
            _ => null,
        };
    }

    // Everything on sale must be made in the store, and everything a fixture needs as well — or the shelf
    // stays empty and the fixture idle for good.
    private void CheckGoods(Scene scene, StoreLayout layout)
    {
        var producers = new List<FactoryController>();
        scene.FindComponents(producers, includeInactive: true);
        foreach (var p in producers)
        {
            if (p.outputObjectTypeToProduce != MyObjectType.NumberOfTypes)
            {
                _made.Add(p.outputObjectTypeToProduce);
            }
        }

        // Tables hand back dirty plates; they are made by eating, not by a fixture.
        _made.Add(MyObjectType.Plate_Dirty);
        foreach (var p in producers)
        {
            if (p is not FactoryInputProduceController machine)
            {
                continue;
            }

            for (int i = 0; i < 4; i++)
            {
                var input = machine.InputKind(i);
                if (input != MyObjectType.NumberOfTypes && !_made.Contains(input))
                {
                    _problems.Add($"{Where(layout, p.Object)}: '{FixtureOf(layout, p.Object)}' needs {Describe(input)}, which nothing in the store makes");
                }
            }
        }

        var shelves = new List<ShelfController>();
        scene.FindComponents(shelves, includeInactive: true);
        foreach (var shelf in shelves)
        {
            _sold.Add(shelf.shelfObjectType);
            if (!_made.Contains(shelf.shelfObjectType))
            {
                _problems.Add($"{Where(layout, shelf.Object)}: '{FixtureOf(layout, shelf.Object)}' sells {Describe(shelf.shelfObjectType)}, which nothing in the store makes");
            }
        }

        foreach (var demand in layout.Demands)
        {
            foreach (var kind in demand.Kinds)
            {
                _sold.Add(kind);
                if (!_made.Contains(kind))
                {
                    _problems.Add($"{Path.GetFileName(layout.Source)}: customers ask for {Describe(kind)}, which nothing in the store makes");
                }
                else if (!ShelfSells(shelves, kind))
                {
                    _problems.Add($"{Path.GetFileName(layout.Source)}: customers ask for {Describe(kind)}, which no shelf sells");
                }
            }
        }
    }

    private static bool ShelfSells(List<ShelfController> shelves, MyObjectType kind)
    {
        foreach (var s in shelves)
        {
            if (s.shelfObjectType == kind)
            {
                return true;
            }
        }

        return false;
    }

    // Every mat of the finished store is somewhere the shopkeeper can walk to.
    private void CheckMatsReachable(Scene scene, StoreLayout layout)
    {
        if (NavGrid.Of(scene) is not { } grid)
        {
            return;
        }

        var volumes = new List<TriggerVolume>();
        var corners = new List<Vector3>();
        scene.FindComponents(volumes);
        foreach (var v in volumes)
        {
            bool mat = v.Layer is GameLayers.ReceivingMat or GameLayers.OutputMat or GameLayers.FillUpMat or GameLayers.ActionMat;
            if (!mat || !v.Enabled || !v.Object.ActiveInHierarchy || v.Object.GetComponent<MatController>() is null)
            {
                continue;
            }

            if (!Reaches(grid, layout.PlayerStart, v, corners))
            {
                _problems.Add($"{Where(layout, v.Object)}: the mat '{v.Object.Name}' of '{FixtureOf(layout, v.Object)}' cannot be walked to from the shopkeeper's start");
            }
        }
    }

    // Customers come in at the spawn points and must reach every place they queue or sit.
    private void CheckCustomersReach(Scene scene, StoreLayout layout)
    {
        if (NavGrid.Of(scene) is not { } grid || layout.SpawnPoints.Count == 0)
        {
            return;
        }

        var from = layout.SpawnPoints[0].At;
        var corners = new List<Vector3>();
        var places = new List<SceneObject>();
        var shelfQueues = new List<SlotShelfQueueController>();
        var tillQueues = new List<SlotCashierQueueController>();
        var seats = new List<TableSlotController>();
        scene.FindComponents(shelfQueues);
        scene.FindComponents(tillQueues);
        scene.FindComponents(seats);
        foreach (var s in shelfQueues)
        {
            places.Add(s.Object);
        }

        foreach (var s in tillQueues)
        {
            places.Add(s.Object);
        }

        foreach (var s in seats)
        {
            places.Add(s.Object);
        }

        foreach (var place in places)
        {
            if (!place.ActiveInHierarchy)
            {
                continue;
            }

            var status = grid.FindPath(from, place.Position, corners, out var reached);
            if (status == NavPathStatus.Invalid || (status == NavPathStatus.Partial && Flat(reached - place.Position) > SlotReach))
            {
                _problems.Add($"{Where(layout, place)}: customers cannot reach '{place.Name}' of '{FixtureOf(layout, place)}' from the entrance");
            }
        }
    }

    private static bool Reaches(NavGrid grid, Vector3 from, TriggerVolume volume, List<Vector3> corners)
    {
        var o = volume.Object;
        var centre = o.Position + Vector3.Transform(volume.Center * o.LossyScale, o.Rotation);
        var status = grid.FindPath(from, centre, corners, out var reached);
        if (status == NavPathStatus.Complete)
        {
            return true;
        }

        if (status == NavPathStatus.Invalid)
        {
            return false;
        }

        // Partial: the mat's middle is under its fixture; what counts is whether the walk ends on or by the mat.
        var local = Vector3.Transform(reached - o.Position, Quaternion.Inverse(o.Rotation)) / Vector3.Max(o.LossyScale, new Vector3(1e-3f)) - volume.Center;
        var half = volume.Size / 2;
        return MathF.Abs(local.X) <= half.X + MatReach && MathF.Abs(local.Z) <= half.Z + MatReach;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static string Where(StoreLayout layout, SceneObject o) =>
        PlacementOf(layout, o) is { Where.Length: > 0 } f ? f.Where : Path.GetFileName(layout.Source);

    // The layout's fixture an object belongs to (itself or the nearest ancestor placed by name).
    private static string FixtureOf(StoreLayout layout, SceneObject o) => PlacementOf(layout, o)?.Name ?? o.Name;

    private static FixturePlacement? PlacementOf(StoreLayout layout, SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            foreach (var f in layout.Fixtures)
            {
                if (string.Equals(f.Name, at.Name, StringComparison.Ordinal))
                {
                    return f;
                }
            }
        }

        return null;
    }

    private static string Describe(MyObjectType kind) => kind.ToString().Replace('_', ' ');

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
