namespace Pottlewick.Game.Balance;

/// <summary>One finding of a balance report.</summary>
public sealed record BalanceFlag(BalanceFlagKind Kind, int Store, ulong? Seed, string Message);
