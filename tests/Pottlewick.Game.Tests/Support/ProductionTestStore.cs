using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store scene for producer tests: the shipped producer templates, the event bus, the item catalogue and
/// the hub (made before the fixtures, so they get their save file), and the fixtures asked for — each a
/// template instance under its own name. <see cref="Reload"/> saves, writes and loads the scene again as
/// after a restart. Steps are frames of 1/60 s.
/// </summary>
internal sealed class ProductionTestStore : TestStore
{
    private static List<ObjectTemplate>? s_templates;

    private readonly List<(string Template, string Name, Vector3 At, Action<SceneObject>? Setup)> _fixtures = [];

    public ProductionTestStore(bool withRegistry = false, IEnumerable<ObjectTemplate>? extraTemplates = null)
    {
        WithRegistry = withRegistry;
        Open(Build, [], templates: [.. ShippedTemplates(), .. extraTemplates ?? [], new ObjectTemplate { Name = "Puff", Components = { new ComponentTemplate(nameof(ParticleEffect)) } }]);
    }

    public bool WithRegistry { get; }

    public MyObjectPool Pool => Hub.itemPool!;

    /// <summary>Amounts the test registry keeps, by producer index; they outlive a reload, as the coordinator's save would.</summary>
    public Dictionary<int, int> KeptAmounts { get; } = [];

    public TestFactoryRegistry? Registry => Scene.FindComponent<TestFactoryRegistry>();

    /// <summary>Frames stepped since the scene was (re)loaded.</summary>
    public int Frames { get; private set; }

    /// <summary>The shipped producer templates (machines and beds, farms and ponds, kitchen stations, and the effects they play), read once per test run.</summary>
    public static List<ObjectTemplate> ShippedTemplates()
    {
        if (s_templates is null)
        {
            var folder = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
            var report = new ContentReport();

            // Read whole before it is shared: test classes run side by side and may ask at the same time.
            var templates = new List<ObjectTemplate>();
            foreach (var file in (string[])["producers.yaml", "farms.yaml", "kitchen.yaml", "effects.yaml"])
            {
                templates.AddRange(TemplateReader.ReadFile(Path.Combine(folder, ContentLinter.TemplatesFolder, file), report));
            }

            if (report.Problems.Count > 0)
            {
                throw new InvalidOperationException(string.Join("\n", report.Problems));
            }

            s_templates = templates;
        }

        return s_templates;
    }

    /// <summary>
    /// A copy of the shipped <paramref name="template"/> named <paramref name="name"/> whose first component
    /// has the settings <paramref name="settings"/> ("key", "value" pairs) as content would set them.
    /// </summary>
    public static ObjectTemplate Variant(string template, string name, params string[] settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var shipped = ShippedTemplates().Find(t => t.Name == template) ?? throw new InvalidOperationException($"no shipped template '{template}'");
        var copy = new ObjectTemplate { Name = name, Layer = shipped.Layer, Active = shipped.Active, Position = shipped.Position, Rotation = shipped.Rotation, Scale = shipped.Scale, Look = shipped.Look, Source = shipped.Source };
        for (int i = 0; i < shipped.Components.Count; i++)
        {
            var from = shipped.Components[i];
            var component = new ComponentTemplate(from.TypeName) { Source = from.Source };
            foreach (var (key, value) in from.Settings)
            {
                component.Settings[key] = value;
            }

            for (int k = 0; i == 0 && k + 1 < settings.Length; k += 2)
            {
                component.Settings[settings[k]] = settings[k + 1];
            }

            copy.Components.Add(component);
        }

        copy.Children.AddRange(shipped.Children);
        return copy;
    }

    /// <summary>Adds a fixture made from <paramref name="template"/>, named <paramref name="name"/>; call before <see cref="Load"/>.</summary>
    public ProductionTestStore Add(string template, string name, Vector3 at = default, Action<SceneObject>? setup = null)
    {
        _fixtures.Add((template, name, at, setup));
        return this;
    }

    /// <summary>Loads the scene and runs its first frame.</summary>
    public ProductionTestStore Load()
    {
        LoadScene();
        Frames = 0;
        Step();
        return this;
    }

    /// <summary>The store saves ("StartSaving"), the files go to storage, new stores read them back, and the scene loads again.</summary>
    public void Reload(Action? beforeLoad = null)
    {
        EventManager.TriggerEvent(EventManager.StartSaving);
        Saves.WriteAll();
        InstallStores();
        beforeLoad?.Invoke();
        Load();
    }

    public T Get<T>(string name)
        where T : SceneComponent =>
        Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public override void Step(int frames = 1)
    {
        base.Step(frames);
        Frames += frames;
    }

    /// <summary>Fresh items of <paramref name="kind"/> from the store's pool onto <paramref name="mat"/>, as a carrier hands them over, while it accepts them.</summary>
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

    /// <summary>What a carrier does on an output mat: the newest item off the mat and picked up (its slot freed, its producer told).</summary>
    public static MyObjectController? Take(MatOutputController mat) => TakeFrom(mat);

    /// <summary>An item leaves the store (sold): back to the pool.</summary>
    public static void Sink(MyObjectController item)
    {
        item.Object.SetParent(null, keepWorldPose: true);
        item.Object.SetActive(false);
    }

    private void Build(Scene scene)
    {
        StoreBuilder.Hub(scene, new GameManager { testing = true, particleList = ["Puff", "Puff", "Puff", "Puff", "", "Puff"] }, ItemsTestStore.ShippedCatalogue());
        if (WithRegistry)
        {
            scene.CreateObject("SaveCoordinator").AddComponent(new TestFactoryRegistry { Amounts = KeptAmounts });
        }

        int index = 0;
        foreach (var (template, name, at, setup) in _fixtures)
        {
            var o = Place(template, name, at);
            setup?.Invoke(o);
            if (o.GetComponent<FactoryController>() is { } f)
            {
                f.factoryIndex = index++;
            }
        }
    }
}
