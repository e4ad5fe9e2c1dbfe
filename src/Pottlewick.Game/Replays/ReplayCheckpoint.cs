namespace Pottlewick.Game.Replays;

/// <summary>The state hash after <see cref="Tick"/> steps.</summary>
public readonly record struct ReplayCheckpoint(long Tick, ulong Hash);
