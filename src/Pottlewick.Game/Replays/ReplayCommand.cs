using Pottlewick.Game.Items;

namespace Pottlewick.Game.Replays;

/// <summary>A player command carried out before the step <see cref="Tick"/> (counted from 0) read its input.</summary>
public readonly record struct ReplayCommand(long Tick, PlayerCommand Command);
