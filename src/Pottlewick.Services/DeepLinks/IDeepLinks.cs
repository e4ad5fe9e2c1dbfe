namespace Pottlewick.Services.DeepLinks;

/// <summary>
/// Links the app was opened with. A link may arrive before anything listens (it comes with the
/// command line), so links wait until <see cref="Update"/> finds a listener.
/// </summary>
public interface IDeepLinks
{
    /// <summary>Raised from <see cref="Update"/> on the main loop, once per link.</summary>
    event Action<DeepLink>? Activated;

    int PendingCount { get; }

    /// <summary>Hands in a link (the desktop's --link option, a second launch).</summary>
    void Deliver(string url);

    /// <summary>Called once per frame by the host; passes waiting links to listeners, if any.</summary>
    void Update();
}
