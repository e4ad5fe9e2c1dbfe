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

    public bool Json { get; init; }
}
