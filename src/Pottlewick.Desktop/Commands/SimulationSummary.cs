using System.Text.Json.Serialization;

namespace Pottlewick.Desktop.Commands;

/// <summary>The end of a `simulate` run, as its JSON line spells it.</summary>
public sealed record SimulationSummary
{
    [JsonPropertyName("store")]
    public int Store { get; init; }

    [JsonPropertyName("simulatedSeconds")]
    public double SimulatedSeconds { get; init; }

    [JsonPropertyName("wallSeconds")]
    public double WallSeconds { get; init; }

    [JsonPropertyName("ticks")]
    public long Ticks { get; init; }

    [JsonPropertyName("cash")]
    public int Cash { get; init; }

    [JsonPropertyName("matsUnlocked")]
    public int MatsUnlocked { get; init; }

    [JsonPropertyName("matsTotal")]
    public int MatsTotal { get; init; }

    [JsonPropertyName("complete")]
    public bool Complete { get; init; }

    /// <summary>Simulated seconds at which the last unlock mat was paid (to 64 ticks); absent when some stay unpaid.</summary>
    [JsonPropertyName("matsPaidSeconds")]
    public double? MatsPaidSeconds { get; init; }

    /// <summary>Completion steps done: paid unlock mats and bought producer levels.</summary>
    [JsonPropertyName("stepsDone")]
    public int StepsDone { get; init; }

    [JsonPropertyName("stepsTotal")]
    public int StepsTotal { get; init; }

    [JsonPropertyName("customersServed")]
    public int CustomersServed { get; init; }

    [JsonPropertyName("itemsLost")]
    public int ItemsLost { get; init; }

    /// <summary>Thieves that came and left, caught or not; coins they took off counters, that the shopkeeper gathered back after a catch, and that left with escaped thieves.</summary>
    [JsonPropertyName("thievesCaught")]
    public int ThievesCaught { get; init; }

    [JsonPropertyName("thievesEscaped")]
    public int ThievesEscaped { get; init; }

    [JsonPropertyName("coinsStolen")]
    public int CoinsStolen { get; init; }

    [JsonPropertyName("coinsRecovered")]
    public int CoinsRecovered { get; init; }

    [JsonPropertyName("coinsGone")]
    public int CoinsGone { get; init; }

    /// <summary>Phone orders the drive-in cars brought that were paid, and that expired.</summary>
    [JsonPropertyName("phoneOrdersPaid")]
    public int PhoneOrdersPaid { get; init; }

    [JsonPropertyName("phoneOrdersExpired")]
    public int PhoneOrdersExpired { get; init; }

    /// <summary>VIP customers who paid, and what they paid.</summary>
    [JsonPropertyName("vipsServed")]
    public int VipsServed { get; init; }

    [JsonPropertyName("allocatedBytesPerTick")]
    public double AllocatedBytesPerTick { get; init; }

    /// <summary>A chained run (--until all): every store played, in order, as the player left it (the last as the run ended).</summary>
    [JsonPropertyName("stores")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<StoreLegSummary>? Stores { get; init; }
}
