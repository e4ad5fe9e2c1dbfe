namespace Pottlewick.Services.Haptics;

/// <summary>Checks haptic parameters once, so every implementation treats odd values alike.</summary>
public static class HapticSignal
{
    /// <summary>Clamps to 0…1; a value that is not a number counts as 0 (no feedback rather than a fault mid-tick).</summary>
    public static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>Seconds, clamped to 0…30: nothing the game asks for runs longer, and a runaway motor is worse than a short one.</summary>
    public static float Seconds(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 30f);
}
