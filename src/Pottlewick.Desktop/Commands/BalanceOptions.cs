namespace Pottlewick.Desktop.Commands;

/// <summary>What `balance` was asked to do.</summary>
public sealed record BalanceOptions
{
    /// <summary>The store to play; null: every store of the store table that has a layout.</summary>
    public int? Store { get; init; }

    public int Seeds { get; init; } = 8;

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public string Out { get; init; } = "";
}
