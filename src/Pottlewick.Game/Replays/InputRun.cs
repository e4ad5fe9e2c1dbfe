namespace Pottlewick.Game.Replays;

/// <summary>A frame repeated <see cref="Length"/> steps in a row.</summary>
public readonly record struct InputRun(int Length, InputFrame Frame);
