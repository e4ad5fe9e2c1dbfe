namespace Pottlewick.Services.Ads;

/// <summary>How the local ad stand-in behaves (content/ads.yaml, overridden by &lt;data-dir&gt;/ads.yaml).</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Ads run at all in the window.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Seconds a video or an ad break takes to load.</summary>
    public double LoadDelaySeconds { get; init; } = 2;

    /// <summary>Seconds a rewarded video runs.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>Seconds before an ad break may be skipped.</summary>
    public double SkipAfterSeconds { get; init; } = 3;

    /// <summary>Nothing ever loads (the network has no ad to give).</summary>
    public bool NoFill { get; init; }

    /// <summary>Every show fails, although ads load.</summary>
    public bool ShowFails { get; init; }
}
