/*
 * Holds one store's end figures for the `stores` list of SimulationSummary; the attributes fix the
 * JSON keys, so renaming a property leaves the output unchanged.
 */
using System.Text.Json.Serialization;

namespace Pottlewick.Desktop.Commands;

/// <summary>One store of a chained `simulate --until all` run, as its JSON spells it.</summary>
public sealed record StoreLegSummary
{
    [JsonPropertyName("store")]
    public int Store { get; init; }

    [JsonPropertyName("simulatedSeconds")]
    public double SimulatedSeconds { get; init; }

    [JsonPropertyName("cash")]
    public int Cash { get; init; }

    [JsonPropertyName("matsUnlocked")]
    public int MatsUnlocked { get; init; }

    [JsonPropertyName("matsTotal")]
    public int MatsTotal { get; init; }

    /// <summary>
    /// As in SimulationSummary, bought producer levels count here besides paid unlock mats, so this
    /// can exceed MatsUnlocked.
    /// </summary>
    [JsonPropertyName("stepsDone")]
    public int StepsDone { get; init; }

    [JsonPropertyName("stepsTotal")]
    public int StepsTotal { get; init; }

    [JsonPropertyName("customersServed")]
    public int CustomersServed { get; init; }

    [JsonPropertyName("complete")]
    public bool Complete { get; init; }
}
