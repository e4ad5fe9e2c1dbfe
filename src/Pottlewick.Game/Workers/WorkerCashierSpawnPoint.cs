namespace Pottlewick.Game.Workers;

/// <summary>A spawn place for a cashier.</summary>
public sealed class WorkerCashierSpawnPoint : WorkerSpawnPoint
{
}
