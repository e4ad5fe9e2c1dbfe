/*
 * Runs random scenes of trigger volumes through TriggerWorld and compares its contacts with a
 * slow, simple check after each step. CsCheck builds a Scenario from the generators; Check turns
 * it into objects and volumes, then for each tick moves the objects, applies the changes, steps
 * the host and calls ExpectSameAsBruteForce. A Tally on each object records the enters and exits
 * it hears, so events are checked as well as state. Apply must keep the tallies in line with
 * volumes leaving play, because those contacts end without an exit.
 */
using System.Numerics;
using CsCheck;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Physics;

/// <summary>
/// The trigger world's broad phase (grids, sweeps, sleeping volumes) is only a shortcut: after every step the
/// contacts it holds must be exactly the pairs a plain test of every pair against every other finds, and the
/// enters and exits each object heard must add up to exactly the contacts it holds.
/// </summary>
public sealed class BroadPhasePropertyTests
{
    // Positions and sizes on a quarter-metre lattice, so edges often meet exactly (which is no contact).
    private static readonly Gen<ObjectSpec> GenObject =
        Gen.Select(Gen.Int[-40, 40], Gen.Int[-4, 4], Gen.Int[-40, 40], Gen.Int[-4, 4], Gen.Int[-4, 4], Gen.Int[0, 2])
            .Select((x, y, z, vx, vz, kind) => new ObjectSpec(x * 0.25f, y * 0.25f, z * 0.25f, kind == 0 ? 0 : vx * 0.25f, kind == 0 ? 0 : vz * 0.25f));

    /// <summary>
    /// Kinds 0 to 3 give a box, 4 to 7 a sphere, and 8 and 9 a huge box. The owner is a raw number
    /// that Check reduces to a valid index, since the object count is not known here. A sphere
    /// takes only the first size, as its radius.
    /// </summary>
    private static readonly Gen<VolumeSpec> GenVolume =
        Gen.Select(Gen.Int[0, 1_000], Gen.Int[0, 9], Gen.Int[1, 16], Gen.Int[1, 16], Gen.Int[1, 16], Gen.Int[-4, 4], Gen.Int[0, 3])
            .Select((owner, kind, sx, sy, sz, offset, layer) => new VolumeSpec(
                owner, kind switch { < 4 => Kind.Box, < 8 => Kind.Sphere, _ => Kind.Huge }, sx * 0.25f, sy * 0.25f, sz * 0.25f, offset * 0.25f, layer));

    /// <summary>
    /// Only kinds 0 to 5 do anything in Apply; 6 to 9 are left as idle changes, so some ticks pass
    /// quietly and volumes have time to fall asleep.
    /// </summary>
    private static readonly Gen<Change> GenChange =
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 1_000], Gen.Int[-40, 40])
            .Select((kind, target, value) => new Change(kind, target, value));

    /// <summary>
    /// Cells run from 0.5 to 8 m against ordinary sizes of 0.25 to 4 m, so volumes both fit inside
    /// a cell and span many. Sleep after 1 to 10 ticks is short enough to happen within a run of up
    /// to 30.
    /// </summary>
    private static readonly Gen<Scenario> GenScenario =
        Gen.Select(Gen.Int[1, 16], Gen.Int[1, 10], GenObject.Array[1, 12], GenVolume.Array[1, 30], GenChange.Array[0, 4].Array[1, 30])
            .Select((cell, sleep, objects, volumes, ticks) => new Scenario(cell * 0.5f, sleep, objects, volumes, ticks));

    [Fact]
    public void Held_contacts_are_exactly_the_overlapping_pairs_a_brute_force_check_finds()
    {
        // Check reports a mismatch by throwing, which is how a sample counts as failed.
        GenScenario.Sample(Check, iter: 300);
    }

    private static void Check(Scenario s)
    {
        var host = new GameHost();
        var scene = host.CreateScene("sweep");
        var world = TriggerWorld.Of(scene);
        world.CellSize = s.CellSize;
        world.SleepAfterTicks = s.SleepAfterTicks;

        // Layer 3 meets nothing but itself, so some overlapping pairs must stay silent.
        world.Layers.Set(3, 0, reports: false);
        world.Layers.Set(3, 1, reports: false);
        world.Layers.Set(3, 2, reports: false);

        // And layer 2 never meets itself (as customers never meet customers), so a layer's run is swept only against others.
        world.Layers.Set(2, 2, reports: false);

        var objects = new SceneObject[s.Objects.Length];
        var tallies = new Tally[s.Objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var spec = s.Objects[i];
            objects[i] = scene.CreateObject($"O{i}");
            objects[i].Position = new Vector3(spec.X, spec.Y, spec.Z);
            // Each object gets its listener before any volume exists or any step runs, so no enter
            // can be missed.
            tallies[i] = objects[i].AddComponent<Tally>();
        }

        var volumes = new TriggerVolume[s.Volumes.Length];
        var owners = new int[s.Volumes.Length];
        for (int i = 0; i < volumes.Length; i++)
        {
            var spec = s.Volumes[i];
            // Owner 37 among 5 objects becomes object 2. Several volumes may share an owner, and
            // those must never touch one another.
            owners[i] = spec.Owner % objects.Length;
            var v = objects[owners[i]].AddComponent<TriggerVolume>();
            v.LayerOverride = spec.Layer;
            var center = new Vector3(spec.Offset, 0, -spec.Offset);
            switch (spec.Kind)
            {
                case Kind.Sphere: v.SetSphere(spec.Sx, center); break;
                // With sizes from 0.25 to 4 this is 50 to 800 m by 37.5 to 600 m, far larger than
                // a cell and than the area where objects start.
                case Kind.Huge: v.SetBox(new Vector3(200 * spec.Sx, spec.Sy, 150 * spec.Sz), center); break;
                default: v.SetBox(new Vector3(spec.Sx, spec.Sy, spec.Sz), center); break;
            }

            volumes[i] = v;
        }

        for (int tick = 0; tick < s.Ticks.Length; tick++)
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var spec = s.Objects[i];
                // Objects without speed are left alone, not assigned the same position again, so
                // that they are truly at rest.
                if (spec.Vx != 0 || spec.Vz != 0)
                {
                    // Back and forth, so movers cross each other and the resting ones repeatedly.
                    float dir = (tick / 12) % 2 == 0 ? 1 : -1;
                    // The direction flips every 12 ticks: ticks 0 to 11 go forward, 12 to 23 back,
                    // and 24 onward forward again.
                    objects[i].Position += new Vector3(spec.Vx * dir, 0, spec.Vz * dir);
                }
            }

            // Moves and changes both come before the step, so the step and the brute force check
            // see the same final settings.
            foreach (var change in s.Ticks[tick])
            {
                Apply(change, objects, volumes, tallies);
            }

            host.Step();
            ExpectSameAsBruteForce(world, volumes, owners, objects, tallies, tick);
        }
    }

    private static void Apply(Change change, SceneObject[] objects, TriggerVolume[] volumes, Tally[] tallies)
    {
        // One target number picks both a volume and an object, each by remainder; the kind decides
        // which of the two is used.
        var v = volumes[change.Target % volumes.Length];
        var o = objects[change.Target % objects.Length];
        switch (change.Kind)
        {
            case 0:
                // Leaving play drops the volume's contacts without an exit.
                if (v.Enabled)
                {
                    // The tallies must be cleared before the switch. Without this they would keep
                    // pairs that no exit will ever close, and the count check would fail.
                    Forget(tallies, v);
                }

                v.Enabled = !v.Enabled;
                break;
            // A new layer can end a contact while the shapes still overlap. The volume stays in
            // play, so this end must be heard as an exit and nothing is forgotten here.
            case 1: v.LayerOverride = Math.Abs(change.Value) % 4; break;
            case 2: o.Position = new Vector3(change.Value * 0.25f, o.Position.Y, -change.Value * 0.25f); break;
            case 3: v.Center = new Vector3(change.Value * 0.125f, 0, 0); break;
            case 4:
                if (v.Shape == TriggerShape.Sphere)
                {
                    // The size stays between 0.25 and 2 m and never reaches zero: a value of 13
                    // gives 0.25 + 5 × 0.25 = 1.5.
                    v.Radius = 0.25f + (Math.Abs(change.Value) % 8 * 0.25f);
                }
                else
                {
                    // This also turns a huge box into an ordinary one, since only the shape is
                    // looked at.
                    v.Size = new Vector3(0.25f + (Math.Abs(change.Value) % 8 * 0.25f), 1, 1);
                }

                break;
            case 5:
                // Switching an object off takes each of its volumes out of play, so all of them
                // are forgotten, not just the target volume.
                if (o.ActiveSelf)
                {
                    foreach (var mine in volumes)
                    {
                        if (mine.Object == o)
                        {
                            Forget(tallies, mine);
                        }
                    }
                }

                o.SetActive(!o.ActiveSelf);
                break;
            default: break;
        }
    }

    private static void Forget(Tally[] tallies, TriggerVolume gone)
    {
        // Looks through all tallies because the partner holds the same contact the other way
        // round, with the leaving volume as Other.
        foreach (var t in tallies)
        {
            t.Open.RemoveWhere(p => p.Self == gone || p.Other == gone);
        }
    }

    private static void ExpectSameAsBruteForce(TriggerWorld world, TriggerVolume[] volumes, int[] owners, SceneObject[] objects, Tally[] tallies, int tick)
    {
        // Counts contacts in two ways: each pair once for the world's total, and once at each end
        // for what the two owners should have heard.
        int expectedPairs = 0;
        var open = new int[objects.Length];
        for (int i = 0; i < volumes.Length; i++)
        {
            for (int j = i + 1; j < volumes.Length; j++)
            {
                var a = volumes[i];
                var b = volumes[j];
                // A pair counts only if the volumes have different owners, both are in play, their
                // layers report each other and their exact shapes overlap.
                bool expected = owners[i] != owners[j] && a.InPlay && b.InPlay && world.Layers.Reports(a.Layer, b.Layer) && Touch(a, b);
                bool held = TriggerWorld.AreTouching(a, b);
                if (expected != held)
                {
                    Assert.Fail($"tick {tick}: {Describe(a)} and {Describe(b)} should {(expected ? "" : "not ")}be touching");
                }

                // The answer must not depend on which volume is asked first.
                Assert.Equal(held, TriggerWorld.AreTouching(b, a));
                if (held)
                {
                    expectedPairs++;
                    open[owners[i]]++;
                    open[owners[j]]++;
                    // Each side stores the pair from its own point of view, so the two owners hold
                    // mirrored entries.
                    Assert.True(tallies[owners[i]].Open.Contains((a, b)), $"tick {tick}: {a.Object.Name} never heard it entered {b.Object.Name}");
                    Assert.True(tallies[owners[j]].Open.Contains((b, a)), $"tick {tick}: {b.Object.Name} never heard it entered {a.Object.Name}");
                }
            }
        }

        Assert.Equal(expectedPairs, world.ContactCount);
        for (int i = 0; i < objects.Length; i++)
        {
            Assert.Empty(tallies[i].Faults);
            // Each held pair was already found in both tallies, so equal counts leave no room for
            // an extra entry, such as a contact whose exit was never heard.
            Assert.True(open[i] == tallies[i].Open.Count, $"tick {tick}: {objects[i].Name} holds {open[i]} contacts but heard {tallies[i].Open.Count} begin without an end");
        }
    }

    /// <summary>The exact shapes' test, pair by pair, from the volumes' own settings; touching surfaces are not a contact.</summary>
    private static bool Touch(TriggerVolume a, TriggerVolume b)
    {
        var sa = ShapeOf(a);
        var sb = ShapeOf(b);
        // Strict comparisons keep shapes that merely meet apart: boxes over 0…1 and 1…2 give 1 <
        // 1, which is false.
        bool boundsOverlap = sa.Min.X < sb.Max.X && sb.Min.X < sa.Max.X
            && sa.Min.Y < sb.Max.Y && sb.Min.Y < sa.Max.Y
            && sa.Min.Z < sb.Max.Z && sb.Min.Z < sa.Max.Z;
        if (!boundsOverlap)
        {
            return false;
        }

        if (sa.Sphere && sb.Sphere)
        {
            float r = sa.Radius + sb.Radius;
            // Overlapping bounds are not enough for spheres. With radii of 1 and centres 1.5 apart
            // in both x and z, the bounds overlap, but the squared distance of 4.5 is not below 4.
            return Vector3.DistanceSquared(sa.Center, sb.Center) < r * r;
        }

        if (sa.Sphere || sb.Sphere)
        {
            var sphere = sa.Sphere ? sa : sb;
            var box = sa.Sphere ? sb : sa;
            // Clamping the centre to the box gives the box's nearest point. For a centre inside
            // the box that is the centre itself, at distance 0, so the two touch.
            var nearest = Vector3.Clamp(sphere.Center, box.Min, box.Max);
            return Vector3.DistanceSquared(nearest, sphere.Center) < sphere.Radius * sphere.Radius;
        }

        // Two boxes are left, and as no object is ever turned, their bounds are their exact
        // shapes.
        return true;
    }

    /// <summary>World shape of a volume on an unturned, unscaled object.</summary>
    private static Shape ShapeOf(TriggerVolume v)
    {
        var center = v.Object.Position + v.Center;
        if (v.Shape == TriggerShape.Sphere)
        {
            var r = new Vector3(v.Radius);
            return new Shape(center - r, center + r, center, v.Radius, Sphere: true);
        }

        var half = v.Size * 0.5f;
        return new Shape(center - half, center + half, center, 0, Sphere: false);
    }

    private static string Describe(TriggerVolume v)
    {
        var s = ShapeOf(v);
        return $"{v.Object.Name} {v.Shape} {s.Min}..{s.Max} layer {v.Layer}";
    }

    /// <summary>
    /// Min and Max are the bounds used for the first test. Radius is 0 for a box and is read only
    /// when Sphere is true.
    /// </summary>
    private readonly record struct Shape(Vector3 Min, Vector3 Max, Vector3 Center, float Radius, bool Sphere);

    /// <summary>
    /// Huge is only a choice of size; such a volume is made with SetBox and is an ordinary box from
    /// then on.
    /// </summary>
    private enum Kind
    {
        Box,
        Sphere,
        Huge,
    }

    private sealed record ObjectSpec(float X, float Y, float Z, float Vx, float Vz);

    private sealed record VolumeSpec(int Owner, Kind Kind, float Sx, float Sy, float Sz, float Offset, int Layer);

    /// <summary>
    /// Kind is the number Apply switches on, not the Kind enum above. Value runs from −40 to 40,
    /// and each case scales it in its own way.
    /// </summary>
    private sealed record Change(int Kind, int Target, int Value);

    /// <summary>
    /// Ticks holds one array of changes per step, so its length is also the number of steps run.
    /// </summary>
    private sealed record Scenario(float CellSize, int SleepAfterTicks, ObjectSpec[] Objects, VolumeSpec[] Volumes, Change[][] Ticks);

    /// <summary>The contacts its object heard begin and not yet end, and any enter or exit that made no sense.</summary>
    private sealed class Tally : SceneComponent
    {
        public HashSet<(TriggerVolume Self, TriggerVolume Other)> Open { get; } = [];

        public List<string> Faults { get; } = [];

        protected internal override void OnTriggerEnter(in TriggerContact contact)
        {
            // The set refuses a pair it already holds, which shows a second enter without an exit
            // between. Faults are collected here and asserted after the step.
            if (!Open.Add((contact.SelfVolume!, contact.OtherVolume!)))
            {
                Faults.Add($"entered {contact.Other.Name} twice");
            }
        }

        protected internal override void OnTriggerExit(in TriggerContact contact)
        {
            // Pairs of a volume that left play were already removed by Forget, so an exit raised
            // for them would be recorded as a fault too.
            if (!Open.Remove((contact.SelfVolume!, contact.OtherVolume!)))
            {
                Faults.Add($"left {contact.Other.Name} without entering");
            }
        }
    }
}
