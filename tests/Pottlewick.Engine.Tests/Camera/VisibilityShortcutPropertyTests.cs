using System.Numerics;
using CsCheck;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Camera;

/// <summary>
/// The reporter re-tests a still object only once the view has moved far enough to change the answer, or turned.
/// That is a shortcut only: after every step, what it reports as seen must be exactly what a fresh test of every
/// object against the view says, whatever moved, turned, grew or changed its margin.
/// </summary>
public sealed class VisibilityShortcutPropertyTests
{
    // Objects on a half-metre lattice around the view; some walk each tick.
    private static readonly Gen<Thing> GenThing =
        Gen.Select(Gen.Int[-60, 60], Gen.Int[-4, 8], Gen.Int[-20, 100], Gen.Int[1, 8], Gen.Int[-2, 2], Gen.Int[0, 2])
            .Select((x, y, z, size, v, walks) => new Thing(x * 0.5f, y * 0.5f, z * 0.5f, size * 0.5f, walks == 0 ? v * 0.25f : 0));

    // A tick of the view: drift (the following camera), a jump, a turn (large, or small as a following camera's aim
    // wanders), a change of shape or margin, a look resized, hidden, switched off, scaled or swapped, the cart moved or
    // switched off, a listener added to an object nobody listened on, or an object destroyed.
    private static readonly Gen<Move> GenMove =
        Gen.Select(Gen.Int[0, 26], Gen.Int[-8, 8], Gen.Int[-8, 8], Gen.Int[0, 1_000])
            .Select((kind, dx, dz, target) => new Move(kind, dx * 0.05f, dz * 0.05f, target));

    private static readonly Gen<Scenario> GenScenario =
        Gen.Select(GenThing.Array[1, 150], GenMove.Array[1, 120], Gen.Bool)
            .Select((things, moves, orthographic) => new Scenario(things, moves, orthographic));

    [Fact]
    public void What_is_reported_seen_is_exactly_what_a_fresh_test_sees_after_every_step()
    {
        GenScenario.Sample(s => Play(s, testEverything: false, reactions: false), iter: 200);
    }

    /// <summary>
    /// The reports themselves, in order, match a reporter that tests every object every step, even when what an
    /// object hears moves or hides others further down the list or further up (as game code does).
    /// </summary>
    [Fact]
    public void Reports_come_in_the_same_order_as_from_testing_everything()
    {
        GenScenario.Sample(
            s =>
            {
                var shortcut = Play(s, testEverything: false, reactions: true);
                var everything = Play(s, testEverything: true, reactions: true);
                Assert.Equal(everything, shortcut);
            },
            iter: 200);
    }

    private static List<string> Play(Scenario s, bool testEverything, bool reactions)
    {
        var heard = new List<string>();
        var host = new GameHost();
        var scene = host.CreateScene("view");
        var camera = scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        camera.FieldOfView = 50;
        camera.OrthographicSize = 12;
        camera.Object.Position = new Vector3(0, 20, -10);
        camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        var reporter = VisibilityReporter.Of(scene);
        reporter.Orthographic = s.Orthographic;
        reporter.TestEverything = testEverything;
        var rig = CameraRig.Of(scene);

        var objects = new SceneObject[s.Things.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var t = s.Things[i];
            objects[i] = scene.CreateObject($"T{i}");
            objects[i].Look = new Look { Size = new Vector3(t.Size) };
            objects[i].Position = new Vector3(t.X, t.Y, t.Z);
        }

        // Some ride on a cart that moves now and then; most hear their reports, and some push, hide or switch off a
        // neighbour. Nobody listens on every seventh until a move adds a listener.
        var cart = scene.CreateObject("Cart");
        var listened = new bool[objects.Length];
        void Listen(int i)
        {
            var probe = objects[i].AddComponent<Probe>();
            probe.Heard = heard;
            probe.Neighbour = objects[(i + 3) % objects.Length];
            probe.Kind = reactions ? i % 5 : 0;
            listened[i] = true;
        }

        for (int i = 0; i < objects.Length; i++)
        {
            if (i % 5 == 4)
            {
                objects[i].SetParent(cart);
            }

            if (i % 7 != 6)
            {
                Listen(i);
            }
        }

        for (int tick = 0; tick < s.Moves.Length; tick++)
        {
            var m = s.Moves[tick];
            var cam = camera.Object;
            if (m.Kind is >= 16 and <= 19 or 23 or 24 or 26 && objects[m.Target % objects.Length].IsDestroyed)
            {
                continue;
            }

            switch (m.Kind)
            {
                case < 12: cam.Position += new Vector3(m.Dx, 0, m.Dz); break;
                case 12: cam.Position += new Vector3(m.Dx * 40, 0, m.Dz * 40); break;
                case 13: cam.Rotation = Quaternion.Concatenate(cam.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, m.Dx)); break;
                case 20: cam.Rotation = Quaternion.Concatenate(cam.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, m.Dx * 0.01f)); break;
                case 21: cam.Rotation = Quaternion.Concatenate(cam.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, m.Dz * 0.05f)); break;
                case 14: camera.FieldOfView = 40 + (m.Target % 40); camera.OrthographicSize = 6 + (m.Target % 12); break;
                case 15: reporter.Margin = (m.Target % 5) * 0.5f; break;
                case 16: objects[m.Target % objects.Length].Look!.Size = new Vector3(0.5f + ((m.Target % 7) * 0.5f)); break;
                case 17: objects[m.Target % objects.Length].Look!.Visible ^= true; break;
                case 18: objects[m.Target % objects.Length].SetActive(!objects[m.Target % objects.Length].ActiveSelf); break;
                case 19: objects[m.Target % objects.Length].LocalScale = new Vector3(1 + (m.Target % 3)); break;
                case 22: cart.Position += new Vector3(m.Dx * 10, 0, m.Dz * 10); break;
                case 23: objects[m.Target % objects.Length].Look = new Look { Size = new Vector3(0.5f + (m.Target % 9)), Offset = new Vector3(0, 0, m.Dz * 20) }; break;
                case 24: Listen(m.Target % objects.Length); break;
                case 25: cart.SetActive(!cart.ActiveSelf); break;
                case 26: objects[m.Target % objects.Length].Destroy(); break;
                default: break;
            }

            for (int i = 0; i < objects.Length; i++)
            {
                if (s.Things[i].Walk != 0 && !objects[i].IsDestroyed)
                {
                    objects[i].Position += new Vector3(s.Things[i].Walk, 0, s.Things[i].Walk * 0.5f);
                }
            }

            heard.Add($"tick {tick}");
            host.Step();
            for (int i = 0; i < objects.Length && !reactions; i++)
            {
                // An inactive object keeps what it had until it is active again. (Reactions move things after
                // they were tested, so then only the order of reports is compared.)
                if (objects[i].ActiveInHierarchy && listened[i])
                {
                    Assert.True(
                        reporter.SeesAfresh(rig.Pose, objects[i]) == reporter.IsVisible(objects[i]),
                        $"tick {tick}: {objects[i].Name} at {objects[i].Position} reported {(reporter.IsVisible(objects[i]) ? "seen" : "unseen")}");
                }
            }
        }

        return heard;
    }

    private sealed class Probe : SceneComponent
    {
        public List<string> Heard { get; set; } = [];

        public SceneObject? Neighbour { get; set; }

        public int Kind { get; set; }

        protected internal override void OnBecameVisible()
        {
            Heard.Add($"{Object.Name} visible");
            switch (Kind)
            {
                case 1: Neighbour!.Position += new Vector3(0, 0, 30); break;
                case 2: Neighbour!.Look!.Visible = !Neighbour.Look.Visible; break;
                case 4 when !Neighbour!.IsDestroyed: Neighbour.SetActive(!Neighbour.ActiveSelf); break;
                default: break;
            }
        }

        protected internal override void OnBecameInvisible()
        {
            Heard.Add($"{Object.Name} invisible");
            if (Kind == 3)
            {
                Neighbour!.Position -= new Vector3(0, 0, 30);
            }
        }
    }

    public sealed record Thing(float X, float Y, float Z, float Size, float Walk);

    public sealed record Move(int Kind, float Dx, float Dz, int Target);

    public sealed record Scenario(Thing[] Things, Move[] Moves, bool Orthographic);
}
