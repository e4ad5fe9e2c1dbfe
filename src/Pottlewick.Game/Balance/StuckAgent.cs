namespace Pottlewick.Game.Balance;

/// <summary>An agent that wanted to move and did not, from <see cref="FromSecond"/> for <see cref="Seconds"/>.</summary>
public sealed record StuckAgent(string Agent, double FromSecond, double Seconds);
