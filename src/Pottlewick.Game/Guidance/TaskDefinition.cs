namespace Pottlewick.Game.Guidance;

/// <summary>
/// One onboarding task as a store layout writes it: the banner's text, what the player must do, the fixture it
/// is about (by its layout name), and how many times (0 or 1: once, with no counter on the banner).
/// </summary>
public sealed record TaskDefinition(string Text, TaskAction Action, string Fixture, int Steps)
{
    /// <summary>Where the layout wrote it ("store1.yaml:12:5"), for messages about it.</summary>
    public string Where { get; init; } = "";
}
