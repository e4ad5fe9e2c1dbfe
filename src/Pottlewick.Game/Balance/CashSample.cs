namespace Pottlewick.Game.Balance;

/// <summary>The wallet at one moment of a run.</summary>
public readonly record struct CashSample(double Second, int Cash);
