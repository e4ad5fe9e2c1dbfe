using System.Diagnostics;
using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Bench;

/// <summary>
/// 100 agents on a 120 × 120 grid with fixtures scattered over it, each walking to a new random point
/// whenever it arrives. Measures the cost of one path (A* plus smoothing) and the allocation per tick.
/// </summary>
public sealed class NavigationScenario : IBenchScenario
{
    private const int Agents = 100;
    private const float PathTargetMicroseconds = 200f;

    public string Name => "navigation";

    public string Description => "100 agents re-pathing on a 120×120 grid: A* per path, allocation per tick";

    public bool Run(TextWriter output)
    {
        var host = new GameHost(seed: 7);
        var scene = host.CreateScene("NavBench");
        var grid = NavGrid.Install(scene, new NavFloor(0, 0, 60, 60, 0.5f))!;
        var rng = new Random(42);

        // Shelves and counters: 60 boxes of 1…6 m, some turned.
        for (int i = 0; i < 60; i++)
        {
            var o = scene.CreateObject($"Fixture{i}");
            o.Position = new Vector3(rng.Next(3, 57), 0, rng.Next(3, 57));
            o.EulerAngles = new Vector3(0, rng.Next(0, 4) * 30, 0);
            var ob = o.AddComponent<NavObstacle>();
            ob.Size = new Vector3(rng.Next(1, 7), 1, rng.Next(1, 3));
        }

        var walkers = new List<Wanderer>();
        for (int i = 0; i < Agents; i++)
        {
            var o = scene.CreateObject($"Agent{i}");
            o.Position = RandomFree(grid, rng);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 9 + rng.Next(0, 7);
            walkers.Add(o.AddComponent<Wanderer>());
        }

        // A* per path: long random queries between free points across the whole floor.
        var corners = new List<Vector3>();
        var pairs = new (Vector3 From, Vector3 To)[2000];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (RandomFree(grid, rng), RandomFree(grid, rng));
        }

        // Warm up long enough for the JIT to finish optimising the hot code (tiering waits on a timer).
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            host.Run(10);
            for (int i = 0; i < 20; i++)
            {
                grid.FindPath(pairs[i].From, pairs[i].To, corners, out _);
            }
        }

        // One pass over the queries lets the reusable lists grow to the longest path once.
        foreach (var (from, to) in pairs)
        {
            grid.FindPath(from, to, corners, out _);
        }

        var sw = new Stopwatch();
        int partial = 0;
        long pathBytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < pairs.Length; i++)
        {
            if (grid.FindPath(pairs[i].From, pairs[i].To, corners, out _) != NavPathStatus.Complete)
            {
                partial++;
            }
        }

        sw.Stop();
        pathBytes = GC.GetAllocatedBytesForCurrentThread() - pathBytes;
        double perPathUs = sw.Elapsed.TotalMicroseconds / pairs.Length;

        // Steady state: everyone walking and re-pathing on arrival.
        host.Run(1200);
        int repathsBefore = Wanderer.Repaths;
        const int ticks = 1200;
        var tickWatch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        tickWatch.Start();
        host.Run(ticks);
        tickWatch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int repaths = Wanderer.Repaths - repathsBefore;
        double perTick = (double)allocated / ticks;

        output.WriteLine($"grid: {grid.Columns}x{grid.Rows} cells");
        output.WriteLine($"path (A* + smoothing), mean of {pairs.Length}: {perPathUs:0.0} us (target < {PathTargetMicroseconds})");
        output.WriteLine($"paths not complete: {partial} of {pairs.Length}");
        output.WriteLine($"path allocation: {pathBytes} bytes over {pairs.Length} paths (target 0)");
        output.WriteLine($"agent tick (100 agents), mean: {tickWatch.Elapsed.TotalMicroseconds / ticks:0.0} us");
        output.WriteLine($"re-paths during measured ticks: {repaths}");
        output.WriteLine($"allocation per tick: {perTick:0.##} bytes (target 0)");
        return perPathUs < PathTargetMicroseconds && pathBytes == 0 && allocated == 0 && repaths > 0;
    }

    private static Vector3 RandomFree(NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 60f, 0, (float)rng.NextDouble() * 60f);
            if (grid.IsWalkable(p))
            {
                return p;
            }
        }
    }

    /// <summary>Walks to a random free point and picks another on arrival.</summary>
    private sealed class Wanderer : SceneComponent
    {
        public static int Repaths;

        private NavAgent _agent = null!;
        private NavGrid _grid = null!;

        protected internal override void OnFirstFrame()
        {
            _agent = Object.GetComponent<NavAgent>()!;
            _grid = NavGrid.Of(Scene)!;
        }

        protected internal override void OnTick()
        {
            if (!_agent.HasPath)
            {
                var p = new Vector3(Random.Range(0f, 60f), 0, Random.Range(0f, 60f));
                if (_grid.IsWalkable(p))
                {
                    _agent.SetDestination(p);
                    Repaths++;
                }
            }
        }
    }
}
