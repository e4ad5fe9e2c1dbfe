using Pottlewick.Services.Offline;

namespace Pottlewick.Services.Fakes;

/// <summary>
/// An offline probe whose answer the test sets in <see cref="Online"/>. As with the real one,
/// answers arrive only on <see cref="Update"/>; set <see cref="HoldAnswers"/> to keep them waiting (a slow network).
/// </summary>
public sealed class FakeOfflineProbe : IOfflineProbe
{
    private readonly List<Action<bool>> _waiting = [];
    private readonly List<Action<bool>> _delivering = [];

    public bool Online { get; set; } = true;

    public bool HoldAnswers { get; set; }

    public int StartCount { get; private set; }

    public int InFlight => _waiting.Count;

    public void Start(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        StartCount++;
        _waiting.Add(onResult);
    }

    public void Update()
    {
        if (HoldAnswers || _waiting.Count == 0)
        {
            return;
        }

        _delivering.AddRange(_waiting);
        _waiting.Clear();
        foreach (var callback in _delivering)
        {
            callback(Online);
        }

        _delivering.Clear();
    }
}
