using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Workers;

/// <summary>Where hired help is put down when it appears.</summary>
internal static class WorkerPlacement
{
    /// <summary>
    /// Puts <paramref name="worker"/> at <paramref name="at"/>: through its agent where the store's floor has
    /// that point (so the agent's idea of where it stands moves too), else straight there (a bare test store).
    /// </summary>
    public static void Warp(SceneObject worker, NavAgent? agent, Vector3 at)
    {
        if (agent is not null && NavGrid.Of(worker.Scene) is { } grid && grid.Contains(at))
        {
            agent.Warp(at);
        }
        else
        {
            worker.Position = at;
        }
    }
}
