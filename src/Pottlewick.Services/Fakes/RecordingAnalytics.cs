using Pottlewick.Engine.Time;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Services.Fakes;

/// <summary>Keeps every analytics event in memory, named and ordered exactly as the file sink would write them.</summary>
public sealed class RecordingAnalytics(IClock? clock = null) : AnalyticsBase(clock ?? new ManualClock())
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Events with this name whose parts equal <paramref name="parts"/> exactly.</summary>
    public int Count(string name, params string[] parts)
    {
        int n = 0;
        foreach (var e in _events)
        {
            if (e.Name == name && e.Parts.SequenceEqual(parts))
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _events.Clear();

    protected override void Record(AnalyticsEvent analyticsEvent) => _events.Add(analyticsEvent);
}
