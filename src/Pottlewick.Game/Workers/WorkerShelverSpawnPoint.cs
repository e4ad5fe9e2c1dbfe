namespace Pottlewick.Game.Workers;

/// <summary>A spawn place for a shelver.</summary>
public sealed class WorkerShelverSpawnPoint : WorkerSpawnPoint
{
}
