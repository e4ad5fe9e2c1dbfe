using System.Diagnostics;
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Bench.Physics;

/// <summary>200 volumes walking circles over a floor of 500 resting mats: the physics stage alone, per tick.</summary>
public sealed class TriggersScenario : IBenchScenario
{
    private const int Moving = 200;
    private const int Resting = 500;
    private const int Rounds = 7;
    private const int TicksPerRound = 4_000;

    // The JIT keeps promoting hot methods for about a second and a half after they first run.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    private const double TargetMicroseconds = 20;

    public string Name => "triggers";

    public string Description => $"{Moving} moving trigger volumes against {Resting} resting ones";

    public bool Run(TextWriter output)
    {
        var host = new GameHost();
        var scene = host.CreateScene("bench");
        var world = TriggerWorld.Of(scene);
        var counter = new ContactTally();

        // Mats of 2 m on a 25 × 20 grid, 3 m apart: a 75 m × 60 m store.
        for (int i = 0; i < Resting; i++)
        {
            var mat = scene.CreateObject($"Mat{i}");
            mat.Layer = 10 + (i % 2);
            mat.Position = new Vector3((i % 25) * 3f, 0, (i / 25) * 3f);
            mat.AddComponent<TriggerVolume>().SetBox(new Vector3(2, 0.2f, 2));
        }

        var walkers = new SceneObject[Moving];
        for (int i = 0; i < Moving; i++)
        {
            var w = scene.CreateObject($"Walker{i}");
            w.Layer = i % 3 == 0 ? 8 : 12;
            w.AddComponent<TriggerVolume>().SetBox(new Vector3(1, 2, 1));
            if (i == 0)
            {
                w.AddComponent(counter);
            }

            walkers[i] = w;
        }

        int tick = 0;
        void Move()
        {
            float t = tick++ * (1f / 60f);
            for (int i = 0; i < Moving; i++)
            {
                float phase = i * 0.731f;
                float radius = 4f + (i % 7);
                var centre = new Vector3((i % 20) * 3.7f, 0, (i / 20) * 5.9f);
                walkers[i].Position = centre + new Vector3(MathF.Cos(t + phase) * radius, 0, MathF.Sin(t + phase) * radius);
            }
        }

        // Warm up through the whole host, so every stage's code is compiled and promoted before timing.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp)
        {
            Move();
            host.Step();
        }

        // Only the physics stage is timed; moving the walkers is the game's work, not the trigger world's.
        // The machine is shared, so several rounds are timed and the median is the figure that counts.
        int heardBefore = counter.Count;
        var perRound = new double[Rounds];
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long ticksSpent = 0;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < TicksPerRound; i++)
            {
                Move();
                long start = Stopwatch.GetTimestamp();
                world.Step(scene);
                ticksSpent += Stopwatch.GetTimestamp() - start;
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            perRound[r] = ticksSpent * 1e6 / Stopwatch.Frequency / TicksPerRound;
        }

        Array.Sort(perRound);
        double perTick = perRound[Rounds / 2];
        double bytesPerTick = (double)allocated / (Rounds * TicksPerRound);

        output.WriteLine($"trigger step: {perTick:F2} µs/tick, median of {Rounds} rounds (target < {TargetMicroseconds})");
        output.WriteLine($"trigger step spread: {perRound[0]:F2} to {perRound[Rounds - 1]:F2} µs/tick");
        output.WriteLine($"contacts held: {world.ContactCount} pairs");
        output.WriteLine($"contacts heard by one walker: {counter.Count - heardBefore} events");
        output.WriteLine($"allocated: {bytesPerTick:F1} bytes/tick");
        return perTick < TargetMicroseconds && allocated == 0;
    }

    private sealed class ContactTally : SceneComponent
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEnter(in TriggerContact contact) => Count++;

        protected internal override void OnTriggerExit(in TriggerContact contact) => Count++;
    }
}
