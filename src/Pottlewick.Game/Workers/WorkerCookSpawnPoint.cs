namespace Pottlewick.Game.Workers;

/// <summary>A spawn place for a cook.</summary>
public sealed class WorkerCookSpawnPoint : WorkerSpawnPoint
{
}
