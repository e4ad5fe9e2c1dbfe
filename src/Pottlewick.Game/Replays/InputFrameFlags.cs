namespace Pottlewick.Game.Replays;

/// <summary>What the game read from its devices in one fixed step, as a replay keeps it.</summary>
[Flags]
public enum InputFrameFlags : byte
{
    None = 0,

    /// <summary>Steering was held (the on-screen joystick was pressed), even if at rest.</summary>
    Held = 1,

    /// <summary>Every device was ignored (a menu or the pause screen was open).</summary>
    Suspended = 2,
    Confirm = 4,
    Back = 8,
}
