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
    // wanders), a change of shape or margin, or a look resized, hidden, switched off or scaled.
    private static readonly Gen<Move> GenMove =
        Gen.Select(Gen.Int[0, 21], Gen.Int[-8, 8], Gen.Int[-8, 8], Gen.Int[0, 1_000])
            .Select((kind, dx, dz, target) => new Move(kind, dx * 0.05f, dz * 0.05f, target));

    private static readonly Gen<Scenario> GenScenario =
        Gen.Select(GenThing.Array[1, 40], GenMove.Array[1, 120], Gen.Bool)
            .Select((things, moves, orthographic) => new Scenario(things, moves, orthographic));

    [Fact]
    public void What_is_reported_seen_is_exactly_what_a_fresh_test_sees_after_every_step()
    {
        GenScenario.Sample(Check, iter: 200);
    }

    private static void Check(Scenario s)
    {
        var host = new GameHost();
        var scene = host.CreateScene("view");
        var camera = scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        camera.FieldOfView = 50;
        camera.OrthographicSize = 12;
        camera.Object.Position = new Vector3(0, 20, -10);
        camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        var reporter = VisibilityReporter.Of(scene);
        reporter.Orthographic = s.Orthographic;
        var rig = CameraRig.Of(scene);

        var objects = new SceneObject[s.Things.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var t = s.Things[i];
            objects[i] = scene.CreateObject($"T{i}");
            objects[i].Look = new Look { Size = new Vector3(t.Size) };
            objects[i].Position = new Vector3(t.X, t.Y, t.Z);
        }

        for (int tick = 0; tick < s.Moves.Length; tick++)
        {
            var m = s.Moves[tick];
            var cam = camera.Object;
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
                default: break;
            }

            for (int i = 0; i < objects.Length; i++)
            {
                if (s.Things[i].Walk != 0)
                {
                    objects[i].Position += new Vector3(s.Things[i].Walk, 0, s.Things[i].Walk * 0.5f);
                }
            }

            host.Step();
            for (int i = 0; i < objects.Length; i++)
            {
                // An inactive object keeps what it had until it is active again.
                if (objects[i].ActiveInHierarchy)
                {
                    Assert.True(
                        reporter.SeesAfresh(rig.Pose, objects[i]) == reporter.IsVisible(objects[i]),
                        $"tick {tick}: {objects[i].Name} at {objects[i].Position} reported {(reporter.IsVisible(objects[i]) ? "seen" : "unseen")}");
                }
            }
        }
    }

    public sealed record Thing(float X, float Y, float Z, float Size, float Walk);

    public sealed record Move(int Kind, float Dx, float Dz, int Target);

    public sealed record Scenario(Thing[] Things, Move[] Moves, bool Orthographic);
}
