/*
 * Instantiates object templates into a scene and checks the objects, converted settings, hook
 * calls and log lines that result. The constructor registers both component types with the host
 * before a scene exists, because templates refer to components by name. Tests start from the tree
 * built by ShelfTemplate, alter its first component's settings or its look, and then read the copy
 * through GetComponent and Find. Hook order is read from the Journal that Shelf inherits from
 * HookRecorder, and errors from the shared in-memory log.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Scenes;

public class TemplateTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public TemplateTests()
    {
        _host = new GameHost(_log);
        _host.Components.Register<Shelf>();
        _host.Components.Register<HookRecorder>();
        _scene = _host.CreateScene("t");
    }

    /// <summary>
    /// Settings name these members as text. Their implicit values are 0 and 1, so the "7" used as a
    /// bad setting matches neither.
    /// </summary>
    public enum Kind
    {
        Tomato,
        Milk,
    }

    [Fact]
    public void A_template_builds_its_tree_with_settings_converted_and_every_component_created()
    {
        var template = ShelfTemplate();
        template.Components[0].Settings["capacity"] = "6";
        template.Components[0].Settings["kind"] = "Milk";
        template.Components[0].Settings["speed"] = 1.5;
        template.Components[0].Settings["offset"] = new List<object?> { "1", "2", "3" };
        template.Components[0].Settings["accepts"] = new List<object?> { "Tomato", "Milk" };
        // Hex pairs in the order red, green, blue, alpha: ff gives 1, 00 gives 0, and 80 is 128,
        // hence the alpha of 128 / 255.
        template.Components[0].Settings["tint"] = "#ff000080";

        var shelf = _scene.Instantiate(template, activate: true);

        var c = shelf.GetComponent<Shelf>()!;
        Assert.Equal(6, c.capacity);
        Assert.Equal(Kind.Milk, c.kind);
        // The key "speed" reaches the property Speed, so key and member may differ in the case of
        // the first letter, and the double is narrowed to float.
        Assert.Equal(1.5f, c.Speed);
        Assert.Equal(new Vector3(1, 2, 3), c.offset);
        Assert.Equal([Kind.Tomato, Kind.Milk], c.accepts);
        Assert.Equal(new Colour(1, 0, 0, 128 / 255f), c.tint);
        Assert.Equal(new Vector3(0, 0, 1.5f), shelf.Find("Mat")!.LocalPosition);
        Assert.Equal(10, shelf.Find("Mat")!.Layer);
        Assert.Equal(["Shelf:created", "Shelf:enabled"], c.Journal);
        Assert.Equal(["Mat:created", "Mat:enabled"], shelf.Find("Mat")!.GetComponent<HookRecorder>()!.Journal);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_template_copy_asked_to_stay_inactive_runs_no_hook_until_activated()
    {
        var shelf = _scene.Instantiate(ShelfTemplate(), activate: false);
        // The list is fetched once, before activation; the last assertion relies on the component
        // appending to this same list.
        var journal = shelf.Find("Mat")!.GetComponent<HookRecorder>()!.Journal;
        _host.Run(2);
        Assert.Empty(journal);

        shelf.SetActive(true);
        Assert.Equal(["Mat:created", "Mat:enabled"], journal);
    }

    [Fact]
    public void Instances_get_their_own_look_so_tinting_one_leaves_the_template_alone()
    {
        var template = ShelfTemplate();
        template.Look = new Look { Colour = Colour.White };
        var a = _scene.Instantiate(template);
        // The first copy is tinted before the second is made, so a look shared with the template
        // would show up in both assertions below.
        a.Look!.Colour = Colour.Black;

        var b = _scene.Instantiate(template);

        Assert.Equal(Colour.White, b.Look!.Colour);
        Assert.Equal(Colour.White, template.Look.Colour);
    }

    /// <summary>
    /// Some rows hold text that .NET parsing alone could accept: Enum.TryParse takes "7" and
    /// float.Parse takes "NaN". Both must still be refused. The "stock" row names a public field
    /// without the Setting attribute, which gets a different message from a name that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("capacity", "six", "expected a whole number")]
    [InlineData("kind", "Banana", "not a Kind")]
    [InlineData("kind", "7", "not a Kind")]
    [InlineData("speed", "NaN", "expected a number")]
    [InlineData("offset", "1,x,3", "[x, y, z]")]
    [InlineData("nosuch", "1", "has no setting 'nosuch'")]
    [InlineData("stock", "3", "'stock' is run-time state, not a setting")]
    public void A_bad_setting_is_logged_with_the_object_and_the_rest_of_the_template_still_builds(string key, string value, string expected)
    {
        var template = ShelfTemplate();
        template.Components[0].Settings[key] = value;
        template.Components[0].Settings["capacity2"] = null;
        template.Components[0].Source = "content/templates/shelf.yaml:4:7";

        var shelf = _scene.Instantiate(template);

        Assert.NotNull(shelf.GetComponent<Shelf>());
        Assert.NotNull(shelf.Find("Mat")!.GetComponent<HookRecorder>());
        Assert.True(_log.Has(LogLevel.Error, expected), string.Join("\n", _log.Lines));
        // The error starts with the component's Source, then gives the object name in quotes, then
        // the component type and the key.
        Assert.True(_log.Has(LogLevel.Error, "content/templates/shelf.yaml:4:7: 'Shelf' Shelf." + key));
    }

    [Fact]
    public void An_unknown_component_or_template_is_logged_and_skipped()
    {
        var template = ShelfTemplate();
        template.Components.Add(new ComponentTemplate("Conveyor"));

        var shelf = _scene.Instantiate(template);
        var missing = _scene.Instantiate("NoSuchTemplate");

        Assert.NotNull(shelf.GetComponent<Shelf>());
        // An unknown template name gives null and a log line, not an exception.
        Assert.Null(missing);
        Assert.True(_log.Has(LogLevel.Error, "'Shelf': unknown component 'Conveyor'"));
        Assert.True(_log.Has(LogLevel.Error, "unknown template 'NoSuchTemplate'"));
    }

    /// <summary>
    /// Returns a new tree on each call, since tests change its settings and look. The Shelf
    /// component must stay at index 0, where tests reach for it, and the child must keep the name
    /// Mat, which they look up.
    /// </summary>
    private static ObjectTemplate ShelfTemplate()
    {
        var template = new ObjectTemplate { Name = "Shelf" };
        template.Components.Add(new ComponentTemplate(nameof(Shelf)));
        var mat = new ObjectTemplate { Name = "Mat", Position = new Vector3(0, 0, 1.5f), Layer = 10 };
        mat.Components.Add(new ComponentTemplate(nameof(HookRecorder)));
        template.Children.Add(mat);
        return template;
    }

    /// <summary>
    /// Deriving from HookRecorder gives this component a Journal, so one object can show both its
    /// settings and its hook order.
    /// </summary>
    public sealed class Shelf : HookRecorder
    {
        [Setting]
        public int capacity;
        [Setting]
        public Kind kind;
        [Setting]
        public Vector3 offset;
        [Setting]
        public List<Kind> accepts = [];
        [Setting]
        public Colour tint;
        [Setting]
        public string? capacity2 = "x";

        /// <summary>Run-time state: public, but no template may set it.</summary>
        public int stock;

        [Setting]
        public float Speed { get; set; }
    }
}
