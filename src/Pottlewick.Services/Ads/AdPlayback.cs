namespace Pottlewick.Services.Ads;

/// <summary>The ad on screen now, as the window draws it: what it is, how long it runs and how far it is.</summary>
public sealed class AdPlayback(AdKind kind, string placement, double length, double skippableAfter)
{
    public AdKind Kind { get; } = kind;

    /// <summary>The placement it was asked for ("PlayerSpeedBooster", …); empty for an ad break.</summary>
    public string Placement { get; } = placement;

    /// <summary>Seconds the video runs.</summary>
    public double Length { get; } = length;

    /// <summary>Seconds before an ad break may be skipped.</summary>
    public double SkippableAfter { get; } = skippableAfter;

    /// <summary>Seconds shown so far (real time: the game is paused meanwhile).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Whole seconds left, rounded up, never below 0.</summary>
    public int SecondsLeft => (int)Math.Max(0, Math.Ceiling(Length - Elapsed - 1e-9));

    /// <summary>Whole seconds before the ad break may be skipped, rounded up; 0 once it may.</summary>
    public int SecondsUntilSkip => (int)Math.Max(0, Math.Ceiling(SkippableAfter - Elapsed - 1e-9));

    /// <summary>The player may close it now (a rewarded video always, losing its reward before the end).</summary>
    public bool CanClose => Kind == AdKind.Rewarded || SecondsUntilSkip == 0;
}
