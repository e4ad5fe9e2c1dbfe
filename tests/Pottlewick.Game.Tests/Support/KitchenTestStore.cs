using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A kitchen for station tests: the shipped producer and kitchen templates, the hub with the item catalogue
/// and pool, the stations asked for, and the test floor's shopkeeper (Fixtures/player-store.yaml) standing
/// away from them, given the shipped manual actions. The player walks onto a station's action mat by
/// <see cref="StepOn"/> (the trigger contact does the rest) and off by <see cref="StepOff"/>.
/// </summary>
internal sealed class KitchenTestStore : TestStore
{
    private static StationActionTable? s_actions;
    private readonly List<(string Template, string Name, Vector3 At)> _fixtures = [];

    public KitchenTestStore(IEnumerable<ObjectTemplate>? extraTemplates = null)
    {
        Open(Build, [FixtureTemplates("player-store.yaml")], templates: [.. ProductionTestStore.ShippedTemplates(), .. extraTemplates ?? [], new ObjectTemplate { Name = "Puff", Components = { new ComponentTemplate(nameof(ParticleEffect)) } }]);
    }

    public static Vector3 Away => new(-20, 0, 20);

    public PlayerHumanController Player { get; private set; } = null!;

    /// <summary>The shipped manual actions (content/actions.yaml), read once per test run.</summary>
    public static StationActionTable Actions
    {
        get
        {
            if (s_actions is null)
            {
                var report = new ContentReport();
                s_actions = ActionTableReader.ReadFile(Path.Combine(ContentLocator.Find()!, ActionTableReader.FileName), report);
                if (report.Problems.Count > 0)
                {
                    throw new InvalidOperationException(string.Join("\n", report.Problems));
                }
            }

            return s_actions;
        }
    }

    public KitchenTestStore Add(string template, string name, Vector3 at = default)
    {
        _fixtures.Add((template, name, at));
        return this;
    }

    /// <summary>Loads the scene, places the player away from everything, runs the first frame and unlocks every station.</summary>
    public KitchenTestStore Load()
    {
        LoadScene();
        var obj = Scene.Instantiate("Player")!;
        obj.Position = Away;
        CookingStateFSM.Equip(obj, Actions);
        Player = obj.GetComponent<PlayerHumanController>()!;
        Step();
        foreach (var (_, name, _) in _fixtures)
        {
            Scene.Find(name)!.GetComponent<FactoryController>()?.ActivateObject(null, 0);
        }

        StepSeconds(1);
        return this;
    }

    public T Get<T>(string name)
        where T : SceneComponent =>
        Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>The player walks onto <paramref name="station"/>'s action mat (the contact arrives with the next step).</summary>
    public void StepOn(FactoryInputManual station)
    {
        Player.Object.Position = station.matAction!.Object.Position;
        Step();
    }

    /// <summary>The player walks away, off every mat.</summary>
    public void StepOff()
    {
        Player.Object.Position = Away;
        Step();
    }

    /// <summary>Steps until <paramref name="station"/> has made <paramref name="count"/> products (at most a minute).</summary>
    public void StepUntilOutput(FactoryInputManual station, int count)
    {
        for (int i = 0; i < 3600 && station.currentOutputAmount < count; i++)
        {
            Step();
        }

        if (station.currentOutputAmount < count)
        {
            throw new TimeoutException($"{count} products not made within a minute");
        }
    }

    /// <summary>Fresh items of <paramref name="kind"/> onto <paramref name="mat"/>, as a carrier hands them over, while it accepts them.</summary>
    public int Feed(MatInputController mat, MyObjectType kind, int count)
    {
        int fed = 0;
        for (int i = 0; i < count && mat.CheckSlot(kind); i++)
        {
            var item = Hub.GetPooledObject(kind)!;
            item.Object.Position = mat.Object.Position + new Vector3(0, 1, -3);
            mat.ReceiveInput(item, false);
            fed++;
        }

        return fed;
    }

    private void Build(Scene scene)
    {
        StoreBuilder.Hub(scene, new GameManager { testing = true, particleList = ["Puff", "Puff", "Puff", "Puff", "", "Puff"] }, ItemsTestStore.ShippedCatalogue());
        int index = 0;
        foreach (var (template, name, at) in _fixtures)
        {
            var o = Place(template, name, at);
            if (o.GetComponent<FactoryController>() is { } f)
            {
                f.factoryIndex = index++;
            }
        }
    }
}
