using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// The desktop's publisher SDK: remote config comes from &lt;data-dir&gt;/remote-config.json
/// (<see cref="RemoteConfigFile"/>), design events go to analytics, and the privacy screen is the
/// in-game panel's model. Like a real SDK it is not ready at once: it becomes ready on the
/// <see cref="ReadyAfterFrames"/>-th <see cref="PublisherSdkBase.Update"/> after <see cref="PublisherSdkBase.Initialise"/>.
/// </summary>
public sealed class LocalPublisherSdk(string dataDirectory, IAnalytics analytics, ILog log, int readyAfterFrames = 1) : PublisherSdkBase(log)
{
    private readonly PrivacyScreen _privacy = new(dataDirectory, log);
    private int _framesLeft;

    public int ReadyAfterFrames { get; } = Math.Max(1, readyAfterFrames);

    public override IPrivacyScreen Privacy => _privacy;

    public string RemoteConfigPath { get; } = Path.Combine(dataDirectory, RemoteConfigFile.FileName);

    public override void DesignEvent(string title, string? detail = null) => analytics.Design(title, detail);

    protected override void OnInitialise() => _framesLeft = ReadyAfterFrames;

    protected override bool TryCompleteInitialisation(out Dictionary<string, int> values)
    {
        if (--_framesLeft > 0)
        {
            values = null!;
            return false;
        }

        values = RemoteConfigFile.Load(RemoteConfigPath, Log);
        return true;
    }
}
