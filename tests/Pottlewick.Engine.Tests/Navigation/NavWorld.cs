using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Navigation;

/// <summary>A headless host with one scene and a walkable grid, plus helpers to place agents and obstacles.</summary>
internal sealed class NavWorld
{
    public NavWorld(NavFloor floor)
    {
        Host = new GameHost(Log);
        Scene = Host.CreateScene("NavTest");
        Grid = NavGrid.Install(Scene, floor)!;
    }

    public MemoryLog Log { get; } = new();

    public GameHost Host { get; }

    public Scene Scene { get; }

    public NavGrid Grid { get; }

    public NavAgent Agent(string name, Vector3 at, float speed = 5f)
    {
        var obj = Scene.CreateObject(name);
        obj.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    public NavObstacle Obstacle(string name, Vector3 at, Vector3 size, bool active = true)
    {
        var obj = Scene.CreateObject(name, active: active);
        obj.Position = at;
        var o = obj.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>Steps until the agent has no path (or <paramref name="maxTicks"/>); returns the ticks taken.</summary>
    public int WalkUntilArrived(NavAgent agent, int maxTicks = 10_000, Action<int>? eachTick = null)
    {
        // The agent's first frame runs on the first step; it walks from then on.
        for (int i = 1; i <= maxTicks; i++)
        {
            Host.Step();
            eachTick?.Invoke(i);
            if (!agent.HasPath)
            {
                return i;
            }
        }

        return maxTicks;
    }
}
