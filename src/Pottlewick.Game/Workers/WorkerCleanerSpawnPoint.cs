namespace Pottlewick.Game.Workers;

/// <summary>A spawn place for a cleaner.</summary>
public sealed class WorkerCleanerSpawnPoint : WorkerSpawnPoint
{
}
