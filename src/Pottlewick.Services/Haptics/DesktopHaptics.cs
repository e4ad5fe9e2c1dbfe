namespace Pottlewick.Services.Haptics;

/// <summary>
/// Haptics on a desktop: each request is kept in a small ring (the last <see cref="HistoryCapacity"/>,
/// for diagnostics and the screenshot tools) and, when the window has plugged in a rumble sink,
/// played on the gamepad. Without a sink it does nothing else. Allocation-free per call.
/// </summary>
public sealed class DesktopHaptics(IRumbleSink? sink = null) : IHaptics
{
    public const int HistoryCapacity = 64;

    private readonly HapticEvent[] _history = new HapticEvent[HistoryCapacity];
    private int _next;

    /// <summary>The gamepad rumble, set by the window when a pad appears; null plays nothing.</summary>
    public IRumbleSink? Sink { get; set; } = sink;

    /// <summary>Requests since start-up.</summary>
    public long TotalCount { get; private set; }

    /// <summary>The <paramref name="back"/>-th most recent request (0 = latest); false if there were not that many.</summary>
    public bool TryGetRecent(int back, out HapticEvent haptic)
    {
        if (back < 0 || back >= HistoryCapacity || back >= TotalCount)
        {
            haptic = default;
            return false;
        }

        haptic = _history[(_next - 1 - back + HistoryCapacity) % HistoryCapacity];
        return true;
    }

    public void Play(HapticPreset preset)
    {
        Record(new HapticEvent(HapticEventKind.Preset, preset, 0, 0, 0));

        // Gamepads have two motors rather than a tuned actuator: approximate each preset by how
        // heavy it should feel and how long it lasts (seconds).
        var (low, high, seconds) = preset switch
        {
            HapticPreset.LightImpact => (0f, 0.35f, 0.04f),
            HapticPreset.MediumImpact => (0.3f, 0.55f, 0.06f),
            HapticPreset.HeavyImpact => (0.8f, 0.6f, 0.09f),
            HapticPreset.Selection => (0f, 0.2f, 0.03f),
            HapticPreset.Success => (0.35f, 0.7f, 0.15f),
            HapticPreset.Failure => (0.9f, 0.3f, 0.3f),
            _ => (0f, 0f, 0f),
        };
        Sink?.Rumble(low, high, seconds);
    }

    public void PlayEmphasis(float amplitude, float frequency)
    {
        amplitude = HapticSignal.Unit(amplitude);
        frequency = HapticSignal.Unit(frequency);
        Record(new HapticEvent(HapticEventKind.Emphasis, default, amplitude, frequency, 0));
        Split(amplitude, frequency, out float low, out float high);
        Sink?.Rumble(low, high, 0.05f);
    }

    public void PlayContinuous(float amplitude, float frequency, float duration)
    {
        amplitude = HapticSignal.Unit(amplitude);
        frequency = HapticSignal.Unit(frequency);
        duration = HapticSignal.Seconds(duration);
        Record(new HapticEvent(HapticEventKind.Continuous, default, amplitude, frequency, duration));
        Split(amplitude, frequency, out float low, out float high);
        Sink?.Rumble(low, high, duration);
    }

    public void StopContinuous()
    {
        Record(new HapticEvent(HapticEventKind.StopContinuous, default, 0, 0, 0));
        Sink?.StopRumble();
    }

    // Sharpness (frequency) moves the strength from the heavy motor to the light one.
    private static void Split(float amplitude, float frequency, out float low, out float high)
    {
        low = amplitude * (1f - frequency);
        high = amplitude * frequency;
    }

    private void Record(in HapticEvent haptic)
    {
        _history[_next] = haptic;
        _next = (_next + 1) % HistoryCapacity;
        TotalCount++;
    }
}
