using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// The readiness and listener bookkeeping shared by the local SDK and its fake. A listener that
/// throws is logged and the others still run.
/// </summary>
public abstract class PublisherSdkBase(ILog log) : IPublisherSdk
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action> _running = [];
    private Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public bool IsInitialising { get; private set; }

    public bool IsReady { get; private set; }

    public abstract IPrivacyScreen Privacy { get; }

    protected ILog Log => log;

    public void AddReadyListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void Initialise()
    {
        if (IsInitialising || IsReady)
        {
            return;
        }

        IsInitialising = true;
        OnInitialise();
    }

    public int GetRemoteInt(string key, int defaultValue) =>
        IsReady && _values.TryGetValue(key, out int value) ? value : defaultValue;

    public abstract void DesignEvent(string title, string? detail = null);

    public void Update()
    {
        if (IsInitialising && TryCompleteInitialisation(out var values))
        {
            _values = values;
            IsInitialising = false;
            IsReady = true;
            log.Info($"publisher SDK ready ({_values.Count} remote value(s))");
        }

        if (!IsReady || _listeners.Count == 0)
        {
            return;
        }

        // Listeners added while these run wait for the next frame.
        _running.AddRange(_listeners);
        _listeners.Clear();
        foreach (var listener in _running)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                log.Error($"publisher SDK ready listener failed: {e.GetType().Name}: {e.Message}");
            }
        }

        _running.Clear();
    }

    /// <summary>Begins initialising (called once).</summary>
    protected abstract void OnInitialise();

    /// <summary>Polled each frame while initialising; true (with the remote values) when done.</summary>
    protected abstract bool TryCompleteInitialisation(out Dictionary<string, int> values);
}
