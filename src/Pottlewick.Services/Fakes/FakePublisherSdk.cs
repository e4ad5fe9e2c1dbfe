using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.RemoteConfig;

namespace Pottlewick.Services.Fakes;

/// <summary>
/// A publisher SDK the test drives: set <see cref="RemoteValues"/>, call <see cref="CompleteInitialisation"/>
/// when the test wants it ready (listeners then run on the next <see cref="PublisherSdkBase.Update"/>).
/// </summary>
public sealed class FakePublisherSdk(ILog? log = null) : PublisherSdkBase(log ?? NullLog.Instance)
{
    private bool _complete;

    public Dictionary<string, int> RemoteValues { get; } = new(StringComparer.Ordinal);

    public List<(string Title, string? Detail)> DesignEvents { get; } = [];

    public override IPrivacyScreen Privacy { get; } = new PrivacyScreen(null, NullLog.Instance);

    /// <summary>When true, <see cref="PublisherSdkBase.Initialise"/> completes on the next update by itself.</summary>
    public bool CompleteOnFirstUpdate { get; set; }

    public void CompleteInitialisation() => _complete = true;

    public override void DesignEvent(string title, string? detail = null) => DesignEvents.Add((title, detail));

    protected override void OnInitialise()
    {
        if (CompleteOnFirstUpdate)
        {
            _complete = true;
        }
    }

    protected override bool TryCompleteInitialisation(out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(RemoteValues, StringComparer.Ordinal);
        return _complete;
    }
}
