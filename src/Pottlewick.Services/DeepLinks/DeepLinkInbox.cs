using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.DeepLinks;

/// <summary>
/// The desktop's deep links: <c>pottlewick --link URL</c> delivers one at start-up. Held until a
/// listener subscribes, then passed on from <see cref="Update"/>. It has no outside dependency, so
/// tests use it as it is.
/// </summary>
public sealed class DeepLinkInbox(ILog log) : IDeepLinks
{
    // A burst of launches with links should not grow without bound; the newest links matter.
    private const int MaxPending = 8;

    private readonly Queue<DeepLink> _pending = new();

    public event Action<DeepLink>? Activated;

    public int PendingCount => _pending.Count;

    public void Deliver(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            log.Warning("empty deep link ignored");
            return;
        }

        if (_pending.Count == MaxPending)
        {
            log.Warning($"deep link {_pending.Dequeue().Url} dropped: too many waiting");
        }

        _pending.Enqueue(DeepLink.Parse(url));
    }

    public void Update()
    {
        if (_pending.Count == 0 || Activated is null)
        {
            return;
        }

        while (_pending.TryDequeue(out var link))
        {
            try
            {
                Activated?.Invoke(link);
            }
            catch (Exception e)
            {
                log.Error($"deep link {link.Url} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
