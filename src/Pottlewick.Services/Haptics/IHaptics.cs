namespace Pottlewick.Services.Haptics;

/// <summary>
/// The device's vibration motor. The game's own on/off switch sits above this: a call that reaches
/// here always plays. Called from ticks (a light pulse per picked-up item), so implementations must
/// not allocate per call.
/// </summary>
public interface IHaptics
{
    void Play(HapticPreset preset);

    /// <summary>One short, sharp pulse. <paramref name="amplitude"/> and <paramref name="frequency"/> are 0…1.</summary>
    void PlayEmphasis(float amplitude, float frequency);

    /// <summary>A steady vibration for <paramref name="duration"/> seconds; a new one replaces a running one.</summary>
    void PlayContinuous(float amplitude, float frequency, float duration);

    void StopContinuous();
}
