namespace Pottlewick.Services.Offline;

/// <summary>
/// Asks whether the device is online. A probe runs in the background, but its answer is handed to
/// the callback only from <see cref="Update"/>, which the host calls once per frame on the main
/// loop. Probes may overlap; each gets its own answer.
/// </summary>
public interface IOfflineProbe
{
    /// <summary>Probes still waiting for an answer or for delivery.</summary>
    int InFlight { get; }

    /// <summary>Starts a probe; <paramref name="onResult"/> gets true for online, false for offline.</summary>
    void Start(Action<bool> onResult);

    /// <summary>Delivers finished probes' answers (main loop only). Allocation-free when nothing finished.</summary>
    void Update();
}
