namespace Pottlewick.Game.Balance;

/// <summary>One store played by the bot from a fresh save with one seed.</summary>
public sealed record StoreRunResult
{
    public int Store { get; init; }

    public ulong Seed { get; init; }

    public long Ticks { get; init; }

    public double SimulatedSeconds => Ticks / 60.0;

    public bool Complete { get; init; }

    public int MatsTotal { get; init; }

    public int ItemsLost { get; init; }

    public int CustomersServed { get; init; }

    public double WallSeconds { get; init; }

    public IReadOnlyList<CashSample> Cash { get; init; } = [];

    public IReadOnlyList<MatPayment> Mats { get; init; } = [];

    public IReadOnlyList<StuckAgent> Stuck { get; init; } = [];

    /// <summary>Why the run could not be played at all (the store would not open); null when it ran.</summary>
    public string? Problem { get; init; }

    /// <summary>Simulated minutes to pay every unlock mat; null when the run did not complete.</summary>
    public double? CompletionMinutes => Complete ? SimulatedSeconds / 60 : null;
}
