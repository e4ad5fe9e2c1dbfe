namespace Pottlewick.Services.Haptics;

/// <summary>
/// One request made of the haptics service. Amplitude and frequency are 0…1 (already clamped);
/// duration is in seconds and only meaningful for a continuous vibration.
/// </summary>
public readonly record struct HapticEvent(HapticEventKind Kind, HapticPreset Preset, float Amplitude, float Frequency, float Duration);
