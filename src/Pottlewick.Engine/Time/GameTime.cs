namespace Pottlewick.Engine.Time;

/// <summary>
/// Frame time of one host. Scaled time stops when <see cref="TimeScale"/> is 0 (ads, pause);
/// unscaled time keeps running for spinners and count-ups. Totals are doubles so a long
/// session does not drift.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed step every headless host and the window's simulation use, in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The fixed step in double precision; totals add this so a minute is exactly 3,600 frames.</summary>
    public const double FixedStepExact = 1.0 / 60.0;

    private float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (unscaled delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>0 freezes game time; negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : _timeScale;
    }

    /// <summary>Frames per second the window aims for; headless hosts ignore it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Starts a new frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)(unscaledDelta * _timeScale);
        UnscaledTime += unscaledDelta;
        Time += unscaledDelta * _timeScale;
    }
}
