namespace Pottlewick.Bench;

/// <summary>
/// One measured scenario. Scenarios are found by reflection, so adding a file adds a benchmark.
/// Each prints its own figures as "name: value unit" lines and returns false if a target is missed.
/// </summary>
public interface IBenchScenario
{
    /// <summary>Short name used on the command line ("tweens", "triggers", …).</summary>
    string Name { get; }

    string Description { get; }

    bool Run(TextWriter output);
}
