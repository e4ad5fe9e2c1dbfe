namespace Pottlewick.Desktop.Tests;

/// <summary>
/// Tests that open raylib's window in the test process itself. raylib has one window and one GL context per process,
/// so two such tests running side by side would open it twice and bring the test host down: they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "in-process window";
}
