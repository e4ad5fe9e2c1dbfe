/*
 * Checks which objects the visibility reporter counts as seen by the live camera and when it tells
 * their components so. The constructor sets up a scene with one camera at the origin, and Place
 * puts a unit-sized object with a Probe in it. Stepping the host runs the visibility test, and the
 * Probe records each report in order, so a test compares that list with the expected changes.
 * Reports mark changes only; IsVisible and VisibleCount give the current state.
 */
using System.Numerics;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Camera;

public sealed class VisibilityReporterTests
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly VirtualCamera _camera;
    private readonly VisibilityReporter _reporter;

    public VisibilityReporterTests()
    {
        _scene = _host.CreateScene("visibility");

        // At the origin looking along +z, 60° high, 16:9 wide.
        _camera = _scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        _camera.FieldOfView = 60;
        _reporter = VisibilityReporter.Of(_scene);
    }

    /// <summary>
    /// At z = 20 the view's half-height is 20 · tan 30° ≈ 11.5 and its half-width, 16/9 of that, ≈
    /// 20.5. A centre at y = 12 is about 0.4 outside the top plane, so its sphere still reaches in;
    /// at y = 13 it is about 1.3 outside and does not. The same holds for x = 21 (about 0.3) and x
    /// = -22 (about 1.0). The last row lies straight ahead but beyond the far limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, true)]
    [InlineData(0, 0, -5, false)]
    [InlineData(0, 12, 20, true)]
    [InlineData(0, 13, 20, false)]
    [InlineData(21, 0, 20, true)]
    [InlineData(-22, 0, 20, false)]
    [InlineData(0, 0, 1200, false)]
    public void An_object_is_seen_exactly_while_its_sphere_touches_the_view(float x, float y, float z, bool seen)
    {
        var probe = Place(new Vector3(x, y, z));

        // Several steps, so that a report repeated while nothing changes would show up in the
        // list.
        _host.Run(3);

        Assert.Equal(seen ? ["visible"] : [], probe.Heard);
        Assert.Equal(seen, _reporter.IsVisible(probe.Object));
    }

    [Fact]
    public void Entering_and_leaving_the_view_are_each_reported_once()
    {
        var probe = Place(new Vector3(0, 0, 20));
        _host.Run(2);
        probe.Object.Position = new Vector3(0, 0, -20);
        _host.Run(2);
        probe.Object.Position = new Vector3(0, 0, 20);
        _host.Run(2);

        Assert.Equal(["visible", "invisible", "visible"], probe.Heard);
    }

    [Fact]
    public void A_camera_turning_away_makes_what_it_saw_invisible()
    {
        var probe = Place(new Vector3(0, 0, 20));
        _host.Step();

        // Half a turn about the vertical axis faces the camera along -z. The object stays put, so
        // the turn alone must cause the report.
        _camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _host.Step();

        Assert.Equal(["visible", "invisible"], probe.Heard);
    }

    [Fact]
    public void Only_shown_looks_can_be_seen()
    {
        // Two ways of having nothing to show: this object has no Look at all, the next has one
        // that is not visible.
        var bare = _scene.CreateObject("Bare");
        bare.Position = new Vector3(0, 0, 10);
        var bareProbe = bare.AddComponent<Probe>();
        var hidden = Place(new Vector3(0, 0, 10));
        hidden.Object.Look!.Visible = false;
        _host.Run(2);
        Assert.Empty(bareProbe.Heard);
        Assert.Empty(hidden.Heard);

        hidden.Object.Look.Visible = true;
        _host.Step();
        hidden.Object.Look.Visible = false;
        _host.Step();

        Assert.Equal(["visible", "invisible"], hidden.Heard);
    }

    [Fact]
    public void Only_objects_something_listens_on_are_worked_out_and_a_listener_added_later_hears_what_it_sees()
    {
        var scenery = _scene.CreateObject("Tree");
        scenery.Look = new Look { Size = Vector3.One };
        scenery.Position = new Vector3(0, 0, 20);
        // Deaf overrides neither visibility callback, so the tree is not worked out and IsVisible
        // answers false although it stands in view.
        scenery.AddComponent<Deaf>();
        _host.Run(2);
        Assert.False(_reporter.IsVisible(scenery));

        // Adding a listener brings the object into the test; it hears the current state as a first
        // report, though the tree never moved.
        var late = scenery.AddComponent<Probe>();
        _host.Run(2);

        Assert.True(_reporter.IsVisible(scenery));
        Assert.Equal(["visible"], late.Heard);
    }

    [Fact]
    public void An_object_switched_off_in_view_and_back_on_out_of_view_hears_it_left()
    {
        var probe = Place(new Vector3(0, 0, 20));
        _host.Step();
        // Switching off sends no report, and neither does the move made while inactive. The object
        // keeps its seen state until it is active again, and the next step then reports the
        // change.
        probe.Object.SetActive(false);
        probe.Object.Position = new Vector3(0, 0, -20);
        _host.Run(2);
        Assert.Equal(["visible"], probe.Heard);

        probe.Object.SetActive(true);
        _host.Step();

        Assert.Equal(["visible", "invisible"], probe.Heard);
    }

    [Fact]
    public void A_child_is_tested_where_it_is_in_the_world()
    {
        var parent = _scene.CreateObject("Shelf");
        parent.Position = new Vector3(0, 0, -30);
        var child = Place(Vector3.Zero);
        // The child takes its place from the parent: local z 50 on a shelf at z = -30 gives world
        // z 20, in view, while the shelf itself is behind the camera.
        child.Object.SetParent(parent, keepWorldPose: false);
        child.Object.LocalPosition = new Vector3(0, 0, 50);

        _host.Step();

        Assert.Equal(["visible"], child.Heard);
    }

    [Fact]
    public void Without_a_live_camera_nothing_is_reported()
    {
        // A host of its own, because the shared scene already has a live camera.
        var host = new GameHost();
        var scene = host.CreateScene("headless");
        var reporter = VisibilityReporter.Of(scene);
        var o = scene.CreateObject("Item");
        o.Look = new Look();
        o.Position = new Vector3(0, 0, 5);
        var probe = o.AddComponent<Probe>();

        host.Run(5);

        Assert.Empty(probe.Heard);
        Assert.Equal(0, reporter.VisibleCount);
    }

    [Fact]
    public void Destroyed_objects_are_forgotten()
    {
        var probe = Place(new Vector3(0, 0, 20));
        _host.Step();
        Assert.Equal(1, _reporter.VisibleCount);

        probe.Object.Destroy();
        _host.Step();

        Assert.Equal(0, _reporter.VisibleCount);
    }

    [Fact]
    public void Stepping_a_watched_scene_allocates_nothing()
    {
        var probes = new List<Probe>();
        for (int i = 0; i < 200; i++)
        {
            // Twenty columns half a unit apart, from x = -5 to 4.5, in ten rows from z = 15 to 24:
            // all 200 are in view when the camera faces +z.
            probes.Add(Place(new Vector3(((i % 20) * 0.5f) - 5, 0, 15 + (i / 20))));
        }

        // Everything has been seen once and left once, so the set has grown to its size.
        _host.Run(2);
        _camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _host.Run(2);

        // A cost of the frame shows in every window of frames. The runtime may allocate once on this thread
        // while the loop's methods are compiled again, optimised (it starts its compiling thread on demand):
        // so the quietest of three windows is the one that must be free.
        long quietest = long.MaxValue;
        // Stops early once a window has allocated nothing, as no later window could be quieter.
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 120; frame++)
            {
                // Even frames face the probes and odd frames face away, so each frame changes the
                // state of all 200 and the reporting path is measured too. The camera faces away
                // beforehand, so the first frame also counts.
                _camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame % 2 == 0 ? 0 : MathF.PI);
                _host.Step();
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        // Guards against an empty measurement: even a single window of 120 frames must have
        // brought each probe more than 100 reports.
        Assert.All(probes, p => Assert.True(p.Heard.Count > 100));
    }

    private Probe Place(Vector3 at)
    {
        var o = _scene.CreateObject("Thing");
        o.Look = new Look { Size = Vector3.One };
        o.Position = at;
        return o.AddComponent<Probe>();
    }

    /// <summary>A component that does not care whether it is seen.</summary>
    private sealed class Deaf : SceneComponent;

    private sealed class Probe : SceneComponent
    {
        /// <summary>
        /// Sized ahead so that adding never grows the list, which would count as an allocation:
        /// three windows of 120 reports plus the two before them make 362, below 512.
        /// </summary>
        public List<string> Heard { get; } = new(512);

        protected internal override void OnBecameVisible() => Heard.Add("visible");

        protected internal override void OnBecameInvisible() => Heard.Add("invisible");
    }
}
