using Pottlewick.Services.Ads;

namespace Pottlewick.Services;

/// <summary>The ad network, where the host has one: the window plays ads, headless runs and the autoplay bot do not.</summary>
public sealed partial class ServiceSet
{
    /// <summary>The ad-mediation service; null: no ads at all (the game never waits for one).</summary>
    public IAdNetwork? Ads { get; set; }
}
