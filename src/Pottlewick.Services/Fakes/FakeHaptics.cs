/*
 * Appends one HapticEvent per call to a list, in call order, which a test reads through Events or
 * CountOf and empties with Clear.
 */
using Pottlewick.Services.Haptics;

namespace Pottlewick.Services.Fakes;

/// <summary>Keeps every haptic request, with parameters checked the same way the real one checks them.</summary>
public sealed class FakeHaptics : IHaptics
{
    private readonly List<HapticEvent> _events = [];

    public IReadOnlyList<HapticEvent> Events => _events;

    public int CountOf(HapticPreset preset)
    {
        int n = 0;
        foreach (var e in _events)
        {
            // The kind is checked too because the other kinds store the default preset, which
            // equals LightImpact and would inflate its count.
            if (e.Kind == HapticEventKind.Preset && e.Preset == preset)
            {
                n++;
            }
        }

        return n;
    }

    public void Play(HapticPreset preset) => _events.Add(new HapticEvent(HapticEventKind.Preset, preset, 0, 0, 0));

    public void PlayEmphasis(float amplitude, float frequency) =>
        _events.Add(new HapticEvent(HapticEventKind.Emphasis, default, HapticSignal.Unit(amplitude), HapticSignal.Unit(frequency), 0));

    /// <summary>
    /// Values are stored after clamping: an amplitude of 1.7 becomes 1, a 45-second duration
    /// becomes 30, and NaN becomes 0.
    /// </summary>
    public void PlayContinuous(float amplitude, float frequency, float duration) =>
        _events.Add(new HapticEvent(HapticEventKind.Continuous, default, HapticSignal.Unit(amplitude), HapticSignal.Unit(frequency), HapticSignal.Seconds(duration)));

    public void StopContinuous() => _events.Add(new HapticEvent(HapticEventKind.StopContinuous, default, 0, 0, 0));

    public void Clear() => _events.Clear();
}
