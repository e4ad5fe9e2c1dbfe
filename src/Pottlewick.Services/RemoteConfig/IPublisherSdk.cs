namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// The publisher SDK: initialisation, a ready callback, integer remote-config values, the privacy
/// screen and design events. Initialisation finishes later; the ready listeners run from
/// <see cref="Update"/>, which the host calls once per frame on the main loop, so no game code ever
/// runs on another thread.
/// </summary>
public interface IPublisherSdk
{
    bool IsInitialising { get; }

    bool IsReady { get; }

    IPrivacyScreen Privacy { get; }

    /// <summary>Runs <paramref name="listener"/> once when the SDK is ready (on a later <see cref="Update"/> if it already is).</summary>
    void AddReadyListener(Action listener);

    /// <summary>Starts initialisation; a second call does nothing.</summary>
    void Initialise();

    /// <summary>The remote value for <paramref name="key"/>, or <paramref name="defaultValue"/> before ready or when the key is not set.</summary>
    int GetRemoteInt(string key, int defaultValue);

    /// <summary>A design event (a failed save, say) through the SDK's analytics.</summary>
    void DesignEvent(string title, string? detail = null);

    /// <summary>Called once per frame by the host: finishes initialisation and runs due listeners.</summary>
    void Update();
}
