namespace Pottlewick.Game.Workers;

/// <summary>A spawn place for a porter.</summary>
public sealed class WorkerPorterSpawnPoint : WorkerSpawnPoint
{
}
