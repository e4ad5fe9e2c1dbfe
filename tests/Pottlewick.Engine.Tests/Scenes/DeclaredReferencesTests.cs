/*
 * Checks how fields and properties marked [Child] or [Sibling] are filled in on a component, and
 * how missing required ones are reported. CounterTemplate builds variants of one object tree, and
 * the nested Counter declares the references to be found in it. One route instantiates the tree in
 * a scene and looks at the component and the log; the other hands the template to
 * DeclaredReferences.Check, which returns its complaints as text without a scene object being
 * made.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Scenes;

public class DeclaredReferencesTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public DeclaredReferencesTests()
    {
        _host = new GameHost(_log);
        // Templates name their components by string, so these types must be registered before a
        // template can be instantiated or TypeOf can resolve it.
        _host.Components.Register<Counter>();
        _host.Components.Register<Till>();
        _host.Components.Register<HookRecorder>();
        _scene = _host.CreateScene("t");
    }

    private static ObjectTemplate CounterTemplate(bool withTill = true, bool tillCarriesComponent = true, bool withRecorder = true)
    {
        var counter = new ObjectTemplate { Name = "Counter" };
        // Counter comes before the recorder and the children it refers to, so filling its
        // references only works if the rest of the tree is already in place.
        counter.Components.Add(new ComponentTemplate(nameof(Counter)));
        if (withRecorder)
        {
            counter.Components.Add(new ComponentTemplate(nameof(HookRecorder)));
        }

        var model = new ObjectTemplate { Name = "Model" };
        model.Children.Add(new ObjectTemplate { Name = "Door" });
        counter.Children.Add(model);
        if (withTill)
        {
            var till = new ObjectTemplate { Name = "TillMat" };
            if (tillCarriesComponent)
            {
                till.Components.Add(new ComponentTemplate(nameof(Till)));
            }

            counter.Children.Add(till);
        }

        return counter;
    }

    [Fact]
    public void Declared_children_components_on_children_and_siblings_are_there_when_the_component_is_created()
    {
        var o = _scene.Instantiate(CounterTemplate());
        var counter = o.GetComponent<Counter>()!;

        Assert.Same(o.Find("TillMat"), counter.tillMat);
        Assert.Same(o.Find("Model/Door"), counter.Door);
        Assert.Same(o.Find("TillMat")!.GetComponent<Till>(), counter.till);
        Assert.Same(o.GetComponent<HookRecorder>(), counter.recorder);
        // Checking tillMat afterwards would not show when it was filled; this flag was taken
        // inside OnCreated.
        Assert.True(counter.SawTillWhenCreated);
        Assert.Null(counter.thiefSlot);
        // ThiefSlot is absent from the template but not required, so it stays null without a log
        // line.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_reference_set_before_creation_is_kept()
    {
        var elsewhere = _scene.CreateObject("Elsewhere");
        // Inactive, so creation waits for SetActive. The object has no ThiefSlot child, and the
        // failed lookup must not replace the value already set with null.
        var o = _scene.CreateObject("Counter", active: false);
        o.AddComponent(new Counter { thiefSlot = elsewhere });
        o.SetActive(true);

        Assert.Same(elsewhere, o.GetComponent<Counter>()!.thiefSlot);
    }

    [Fact]
    public void A_missing_required_child_is_logged_when_made_and_reported_for_the_template()
    {
        var template = CounterTemplate(withTill: false);

        _scene.Instantiate(template);

        Assert.True(_log.Has(LogLevel.Error, "Counter needs a child 'TillMat' (tillMat)"), string.Join("\n", _log.Lines));
        // One missing child gives two complaints, since both tillMat and till depend on it.
        Assert.Equal(["Counter needs a child 'TillMat' (tillMat)", "Counter needs a child 'TillMat' (till)"], DeclaredReferences.Check(typeof(Counter), template, TypeOf));
    }

    [Theory]
    [InlineData(true, false, "Counter needs a Till on its child 'TillMat' (till)")]
    [InlineData(false, true, "Counter needs a HookRecorder beside it (recorder)")]
    public void A_template_whose_child_or_object_lacks_a_required_component_is_reported(bool withRecorder, bool tillCarriesComponent, string expected)
    {
        // Named arguments matter here: the helper takes these two flags in the opposite order.
        // With the Till component left off, TillMat itself still exists, so only till is reported
        // and tillMat is not.
        var template = CounterTemplate(tillCarriesComponent: tillCarriesComponent, withRecorder: withRecorder);

        Assert.Equal([expected], DeclaredReferences.Check(typeof(Counter), template, TypeOf));
    }

    /// <summary>
    /// Gives Check the type behind a component name, or null when the name is not registered.
    /// </summary>
    private Type? TypeOf(string name) => _host.Components.TryGet(name, out var t) ? t : null;

    public sealed class Till : SceneComponent;

    public sealed class Counter : SceneComponent
    {
        [Child("TillMat", Required = true)]
        public SceneObject? tillMat;

        [Child("TillMat", Required = true)]
        public Till? till;

        [Child("ThiefSlot")]
        public SceneObject? thiefSlot;

        [Sibling(Required = true)]
        public HookRecorder? recorder;

        public bool SawTillWhenCreated { get; private set; }

        /// <summary>
        /// The path goes down two levels, and the value is filled in although the setter is
        /// private.
        /// </summary>
        [Child("Model/Door")]
        public SceneObject? Door { get; private set; }

        protected internal override void OnCreated() => SawTillWhenCreated = tillMat is not null;
    }
}
