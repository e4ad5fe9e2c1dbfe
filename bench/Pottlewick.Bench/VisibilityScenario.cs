/*
 * Measures what tracking visibility costs while a camera follows a moving target over a fixed grid
 * of objects. Run builds the scene, and its local function Sweep moves the target and steps the
 * host, first unmeasured, then timed. Counter components on the objects tally the reports that the
 * final verdict needs.
 */
using System.Diagnostics;
using System.Numerics;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Bench;

/// <summary>A top-down camera sweeping over 2,000 looks (a busy store floor), reporting who enters and leaves its view.</summary>
public sealed class VisibilityScenario : IBenchScenario
{
    public string Name => "visibility";

    public string Description => "2,000 objects under a sweeping camera: visibility reports, time and allocation per tick";

    public bool Run(TextWriter output)
    {
        var host = new GameHost(seed: 5);
        var scene = host.CreateScene("VisibilityBench");
        var target = scene.CreateObject("Target");
        var camera = scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        camera.FieldOfView = 40;
        camera.Aim(target, target);
        camera.FollowOffset = new Vector3(0, 20, 17);
        var reporter = VisibilityReporter.Of(scene);
        for (int i = 0; i < 2000; i++)
        {
            var o = scene.CreateObject($"Item{i}");
            o.Look = new Look { Size = new Vector3(0.5f) };
            // Fifty columns by forty rows, 2 apart: x runs from -50 to 48 and z from -40 to 38,
            // wider than the target's path of ±40 by ±30.
            o.Position = new Vector3((i % 50) * 2f - 50, 0, (i / 50) * 2f - 40);
            o.AddComponent<Counter>();
        }

        void Sweep(int ticks)
        {
            for (int t = 0; t < ticks; t++)
            {
                // The angle comes from the host's frame count, not from t, so the second sweep
                // carries on along the path instead of jumping back to its start.
                float a = host.Time.FrameCount * 0.01f;
                target.Position = new Vector3(MathF.Sin(a) * 40, 0, MathF.Cos(a * 0.7f) * 30);
                host.Step();
            }
        }

        // One sweep over the whole floor lets every object be seen once, so the set is at its size.
        Sweep(1200);
        Counter.Reports = 0;
        const int ticks = 1200;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(ticks);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        output.WriteLine($"tick (2000 looks), mean: {sw.Elapsed.TotalMicroseconds / ticks:0.0} us");
        output.WriteLine($"visibility reports: {Counter.Reports}");
        output.WriteLine($"seen at the end: {reporter.VisibleCount}");
        output.WriteLine($"allocation per tick: {(double)allocated / ticks:0.##} bytes (target 0)");
        // A run without reports fails even at 0 bytes, because a camera that sees nothing change
        // would prove nothing.
        return allocated == 0 && Counter.Reports > 0;
    }

    private sealed class Counter : SceneComponent
    {
        /// <summary>
        /// Shared by all 2,000 components, so Run resets it after the warm-up; an object that
        /// enters and then leaves the view adds 2.
        /// </summary>
        public static long Reports;

        protected internal override void OnBecameVisible() => Reports++;

        protected internal override void OnBecameInvisible() => Reports++;
    }
}
