using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Builds a store scene from its content: the hub and its helpers, the walkable floor and the walls, the
/// store root (shelf manager, fixture registry, boosters, save coordinator, progression table) holding every fixture of the layout, the
/// customer manager with its customers and shopping lists, the store-start coins, the shopkeeper and the
/// camera rig that follows him. The fixtures look after their own locked state; the table decides what is
/// for sale and in which order.
/// </summary>
public static class StoreBuilder
{
    /// <summary>Template names the builder relies on (content/templates).</summary>
    public const string PlayerTemplate = "Shopkeeper";

    public const string CameraTemplate = "StoreCamera";

    public const string CustomerTemplate = "Customer";

    /// <summary>Most walking paths the store's people have searched in one frame; the rest wait for the next frames.</summary>
    public const int AgentPathsPerFrame = 4;

    /// <summary>
    /// Items the store's pool makes before play: more than a fully built store holds at once in a long
    /// session (coins piling on the counters included), so handing items out never makes one mid-play.
    /// </summary>
    public const int PreloadedItems = 512;

    /// <summary>Tweens the store makes ready before play (see <see cref="Engine.Tweens.TweenRunner.Reserve"/>).</summary>
    public const int ReservedTweens = 2048;

    public const string CoinTemplate = "StartCoin";

    /// <summary>The occasional visitors' templates (content/templates/visitors.yaml) and the loose coin a caught thief drops.</summary>
    public const string ThiefTemplate = "Thief";

    public const string CarTemplate = "Car";

    public const string VipTemplate = "CustomerVIP";

    public const string ThiefCoinTemplate = "ThiefCoin";

    /// <summary>The child of a fixture (the driveway) where the car parks.</summary>
    public const string CarPointName = "CarPoint";

    public const string UnlockMatTemplate = "UnlockMat";

    public const string UnlockCardTemplate = "UnlockUpgradeMat";

    public const string MatMarkerTemplate = "MatPlaceholder";

    /// <summary>The effect templates, in the order of the particle kinds (no effect for "None").</summary>
    public static readonly string[] ParticleTemplates = ["PuffSmall", "PuffBig", "PuffThief", "PuffHuge", "", "Confetti"];

    /// <summary>Name of the store root, whose children are the fixtures.</summary>
    public const string RootName = "Store";

    /// <summary>Adds the content's templates to the host and registers the store's scene, named after its save file.</summary>
    public static void Register(GameHost host, StoreContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        foreach (var t in content.Templates)
        {
            host.Templates.Add(t);
        }

        int index = content.Layout.Store;
        host.Catalog.Register(index, content.Definition.Name, scene => Build(scene, content));
    }

    /// <summary>Fills <paramref name="scene"/> with the store. Problems are logged naming the fixture; the rest is built.</summary>
    public static void Build(Scene scene, StoreContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var layout = content.Layout;

        // The hats live for the whole run: made with the first store, before anyone in it asks for one.
        Hats.HatManager.Ensure(scene.Host, content.Hats);

        var grid = NavGrid.Install(scene, NavFloor.Centred(Vector3.Zero, layout.FloorSize.X, layout.FloorSize.Y));
        if (grid is not null)
        {
            // A crowd let in at once plans its walks over a few frames instead of all in one.
            grid.AgentPathsPerFrame = AgentPathsPerFrame;
        }

        Engine.Physics.TriggerWorld.Of(scene).Layers.Set(GameLayers.Customer, GameLayers.Customer, reports: false); // nothing on a customer reacts to another
        Hub(scene, new GameManager { particleList = [.. ParticleTemplates], store = content.Definition, seasonalEvents = content.Events }, content.Items, new MyObjectPool { preloadAmount = PreloadedItems });

        // A fully built store at its busiest: every item popping once (three tweens each) and a counter's pile
        // of coins taken at once. Made now so that play never makes a tween.
        scene.Host.Tweens.Reserve(ReservedTweens);

        Floor(scene, layout);
        var root = scene.CreateObject(RootName, active: false);
        root.AddComponent<ShelfManager>();
        root.AddComponent<FixtureRegistry>();
        root.AddComponent<StoreBoosters>();
        root.AddComponent<StoreBoosterTimers>();
        var progress = root.AddComponent<ProgressManager>();
        root.AddComponent(new ProgressionData
        {
            progressionData = content.Table,
            progressionDataName = content.TablePath,
            matActivatePrefab = UnlockMatTemplate,
            matActivateUpgradePrefab = UnlockCardTemplate,
            matPlaceholder = MatMarkerTemplate,
        });

        var placed = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var f in layout.Fixtures)
        {
            if (Place(scene, root, f, placed) is { } o)
            {
                placed[f.Name] = o;
            }
        }

        Customers(scene, root, layout);
        Visitors(scene, root, layout, placed);
        foreach (var pile in layout.StartCoins)
        {
            for (int i = 0; i < pile.Amount; i++)
            {
                var coin = scene.Instantiate(CoinTemplate, root, activate: true);
                if (coin is null)
                {
                    break;
                }

                coin.Name = $"{pile.Name}_{i}";
                coin.Position = pile.At + CoinOffset(i);
                progress.initialCashList.Add(coin);
            }
        }

        root.SetActive(true);

        var xp = scene.CreateObject("XP").AddComponent<XPController>();
        var playerObject = scene.Instantiate(PlayerTemplate, activate: false);
        var player = playerObject?.GetComponent<PlayerHumanController>();
        if (playerObject is null || player is null)
        {
            scene.Log.Error($"{layout.Source}: template '{PlayerTemplate}' gave no PlayerHumanController; there is nobody to steer");
            return;
        }

        playerObject.Name = "Player";
        playerObject.Position = layout.PlayerStart;
        player.xpInstance = xp;
        player.Progress.UseStores(content.Stores);
        CookingStateFSM.Equip(playerObject, content.Actions);
        playerObject.SetActive(true);
        AttachCamera(scene, player);

        // The guided tasks, named by store: the object's name keys where the player has got to.
        if (layout.Tasks.Count > 0)
        {
            scene.CreateObject($"Store{layout.Store.ToString(CultureInfo.InvariantCulture)}Tasks").AddComponent(new TaskManager { Definitions = layout.Tasks });
        }
    }

    /// <summary>
    /// The hub a store scene starts with, in the order its parts find each other: the event bus, the item
    /// catalogue (when <paramref name="items"/> are given), the item pool (when given) and the game manager.
    /// </summary>
    public static GameManager Hub(Scene scene, GameManager hub, ItemDefinition[]? items = null, MyObjectPool? pool = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        if (items is not null)
        {
            scene.CreateObject("MyObjectManager").AddComponent<MyObjectManager>().SetDefinitions(items);
        }

        if (pool is not null)
        {
            scene.CreateObject("ItemPool").AddComponent(pool);
        }

        return scene.CreateObject("GameManager").AddComponent(hub);
    }

    /// <summary>The coins of a pile lie in rows of five, 0.6 m apart, each row stacked a little higher.</summary>
    private static Vector3 CoinOffset(int i) => new(((i % 5) - 2) * 0.6f, 0.05f + (i / 25 * 0.12f), ((i / 5) % 5) * 0.6f);

    private static void Floor(Scene scene, StoreLayout layout)
    {
        var floor = scene.CreateObject("Floor");
        floor.Look = new Look { Shape = Shape.Box, Size = new Vector3(layout.FloorSize.X, 0.1f, layout.FloorSize.Y), Offset = new Vector3(0, -0.05f, 0), Colour = layout.FloorColour };
        var walls = scene.CreateObject("Walls");
        int n = 0;
        foreach (var w in layout.Walls)
        {
            var along = w.To - w.From;
            float length = along.Length();
            if (length < 0.01f)
            {
                scene.Log.Warning($"{layout.Source}: wall {n} has no length; skipped");
                continue;
            }

            var wall = scene.CreateObject($"Wall{n++}", walls);
            var mid = (w.From + w.To) / 2;
            wall.Position = new Vector3(mid.X, 0, mid.Y);
            wall.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.Y, along.X));
            var size = new Vector3(length + w.Thickness, w.Height, w.Thickness);
            wall.Look = new Look { Shape = Shape.Box, Size = size, Offset = new Vector3(0, w.Height / 2, 0), Colour = new Colour(0.78f, 0.71f, 0.62f) };
            var obstacle = wall.AddComponent<NavObstacle>();
            obstacle.Size = size;
            obstacle.Center = new Vector3(0, w.Height / 2, 0);
        }
    }

    private static SceneObject? Place(Scene scene, SceneObject root, FixturePlacement f, Dictionary<string, SceneObject> placed)
    {
        var parent = root;
        if (f.Parent is { } p && !placed.TryGetValue(p, out parent!))
        {
            scene.Log.Error($"{f.Where}: fixture '{f.Name}': its parent '{p}' was not placed before it; it stands in the store root");
            parent = root;
        }

        var o = scene.Instantiate(f.Template, parent, activate: false);
        if (o is null)
        {
            scene.Log.Error($"{f.Where}: fixture '{f.Name}': unknown template '{f.Template}'; the fixture is missing");
            return null;
        }

        o.Name = f.Name;
        o.Position = f.At;
        if (f.Yaw != 0)
        {
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f.Yaw * MathF.PI / 180f);
        }

        foreach (var (key, value) in f.Settings)
        {
            Apply(scene, o, f, key, value);
        }

        if (f.Mat is { } mat)
        {
            var marker = scene.CreateObject("MatPos", o);
            marker.LocalPosition = mat;
            o.AddComponent(new ProgressionDataItem { matPos = marker });
        }

        o.SetActive(true);
        return o;
    }

    /// <summary>A setting goes to the first component of the fixture's root that has a member of its name.</summary>
    private static void Apply(Scene scene, SceneObject o, FixturePlacement f, string key, object? value)
    {
        string problem = "no component has a setting of that name";
        foreach (var c in o.Components)
        {
            if (!SettingApplier.TryCheck(c.GetType(), key, value, out var p))
            {
                if (!p.Contains("has no setting", StringComparison.Ordinal))
                {
                    problem = p;
                }

                continue;
            }

            if (SettingApplier.TryApply(c, key, value, out p))
            {
                return;
            }

            problem = p;
        }

        scene.Log.Error($"{f.Where}: fixture '{f.Name}': setting '{key}': {problem}; the template's value stays");
    }

    private static void Customers(Scene scene, SceneObject root, StoreLayout layout)
    {
        var managerObject = scene.CreateObject("CustomerManager", root, active: false);
        var spawn = new List<Vector3>(layout.SpawnPoints.Count);
        foreach (var s in layout.SpawnPoints)
        {
            spawn.Add(s.At);
        }

        var exits = new List<Vector3>(layout.ExitPoints.Count);
        foreach (var e in layout.ExitPoints)
        {
            exits.Add(e.At);
        }

        // The layout's lists open the story; after them customers ask for whatever the store can sell.
        managerObject.AddComponent(new CustomerManager
        {
            customerSpawnPointList = spawn,
            exitPointList = exits,
            startCodeProceduralFromIndex = layout.Demands.Count,

            // Not layout.Customers: that is how many wait to be released. The population starts at the
            // saved count (none on a fresh save) and grows by one with each paid "cust" row.
        });
        scene.CreateObject("CustomerPool", managerObject).AddComponent(new CustomerPool { prefab = CustomerTemplate });
        for (int i = 0; i < layout.Demands.Count; i++)
        {
            var d = scene.CreateObject($"Demand{i}", managerObject).AddComponent<CustomerDemand>();
            d.objectTypeList = layout.Demands[i].Kinds;
            d.objectTypeReqList = layout.Demands[i].Counts;
        }

        // Customers wait switched off; each "cust" row of the table releases the next one.
        for (int i = 0; i < layout.Customers; i++)
        {
            var c = scene.Instantiate(CustomerTemplate, managerObject, activate: false);
            if (c is null)
            {
                scene.Log.Error($"{layout.Source}: template '{CustomerTemplate}' is missing; the store has no customers");
                break;
            }

            c.Name = $"Customer{i}_CustomerAgent";
            c.Position = spawn.Count > 0 ? spawn[i % spawn.Count] : Vector3.Zero;
        }

        managerObject.SetActive(true);
    }

    /// <summary>
    /// The occasional visitors: the thief, car and VIP templates, the thief exits (the customers' exits when
    /// the layout gives none), the car point of the fixture that has one, the loose coin a caught thief
    /// drops, the two switches the table's "thief" and "car" tags release, and the VIPs' tip jars.
    /// </summary>
    private static void Visitors(Scene scene, SceneObject root, StoreLayout layout, Dictionary<string, SceneObject> placed)
    {
        if (root.Find("CustomerManager")?.GetComponent<CustomerManager>() is not { } manager)
        {
            return;
        }

        var v = manager.Visitors;
        v.thiefPrefab = scene.Host.Templates.Contains(ThiefTemplate) ? ThiefTemplate : "";
        v.carAgentPrefab = scene.Host.Templates.Contains(CarTemplate) ? CarTemplate : "";
        v.customerAgentVIPPrefab = scene.Host.Templates.Contains(VipTemplate) ? VipTemplate : "";
        var exits = layout.ThiefExitPoints.Count > 0 ? layout.ThiefExitPoints : layout.ExitPoints;
        v.thiefExitPointList.Clear();
        foreach (var e in exits)
        {
            v.thiefExitPointList.Add(e.At);
        }

        foreach (var o in placed.Values)
        {
            if (o.Find(CarPointName) is { } point)
            {
                v.carPoint = point;
                break;
            }
        }

        if (scene.FindComponent<MyObjectManager>(includeInactive: true) is { } items && scene.Host.Templates.Contains(ThiefCoinTemplate))
        {
            items.thiefObjectCash = ThiefCoinTemplate;
        }

        scene.CreateObject("_ActivateThief", manager.Object).AddComponent<ActivateThief>();
        scene.CreateObject("_ActivateCarCustomer", manager.Object).AddComponent<ActivatePhoneOrder>();
        if (scene.Host.Templates.Contains(Monetisation.VipTipJars.Template))
        {
            scene.CreateObject("_VipTipJars", manager.Object).AddComponent<Monetisation.VipTipJars>().Listen(v);
        }
    }

    /// <summary>
    /// Places the camera rig (template <see cref="CameraTemplate"/>) and points it at the shopkeeper: the
    /// main camera watches a point that keeps under him, a little ahead. False (logged) without a rig.
    /// </summary>
    public static bool AttachCamera(Scene scene, PlayerHumanController player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(player);
        var rig = scene.Instantiate(CameraTemplate);
        if (rig?.GetComponent<CameraController>() is not { } controller)
        {
            scene.Log.Error($"store: no camera rig (template '{CameraTemplate}'); the window's own follow camera is used");
            return false;
        }

        var focus = rig.Find("Focus");
        var ahead = rig.Find("Focus/Ahead") ?? focus;
        if (focus?.GetComponent<FollowController>() is { } follow)
        {
            follow.playerTransform = player.Object;
            focus.Position = player.Object.Position with { Y = 0 };
        }

        if (ahead is not null)
        {
            controller.mainCam?.Aim(ahead, ahead);
        }

        controller.ControlTarget = player;
        VisibilityReporter.Of(scene);
        return true;
    }
}
