namespace Pottlewick.Desktop.Commands;

/// <summary>What `simulate` was asked to do.</summary>
public sealed record SimulateOptions
{
    public string DataDirectory { get; init; } = "";

    public ulong Seed { get; init; } = 1;

    public int Store { get; init; } = 1;

    public bool Autoplay { get; init; }

    /// <summary>Simulated seconds to run; null with <see cref="UntilComplete"/> runs until every unlock mat is paid.</summary>
    public double? Seconds { get; init; }

    public bool UntilComplete { get; init; }

    /// <summary>Store after store: the bot takes each finished store's van until the last store it reaches is complete.</summary>
    public bool UntilAll { get; init; }

    public bool Json { get; init; }

    /// <summary>Record the run (seed, data files, every step's input, state hashes) into this replay file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back instead of a new run (store, seed and input come from the file).</summary>
    public string? Replay { get; init; }

    /// <summary>Where a replay plays: given by --data-dir (it must be empty), else a directory of its own, deleted afterwards.</summary>
    public string? ReplayDirectory { get; init; }
}
