using System.Collections.Concurrent;
using System.Net;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.Offline;

/// <summary>
/// The offline check over HTTP: a HEAD request to a configured address; online when it answers 200
/// within the timeout (5 s unless told otherwise), offline on any network error, timeout or other status.
/// The background work only enqueues the answer; callbacks and log lines happen in <see cref="Update"/>.
/// Changes between online and offline are logged, not every probe. With no address the check is off
/// and every probe answers online.
/// </summary>
public sealed class HttpOfflineProbe : IOfflineProbe, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<Answer> _answers = new();
    private readonly HttpClient? _client;
    private readonly ILog _log;
    private int _inFlight;
    private bool? _lastOnline;

    /// <param name="address">Where to send HEAD; null switches the check off.</param>
    /// <param name="handler">The HTTP stack (tests pass their own); the probe disposes it.</param>
    public HttpOfflineProbe(Uri? address, ILog log, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        Timeout = timeout ?? DefaultTimeout;
        Address = address;
        if (address is null)
        {
            log.Info("offline check is off (no probe address configured); the game counts as online");
            handler?.Dispose();
            return;
        }

        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = true }, disposeHandler: true)
        {
            // Our own per-request token enforces the limit; the client's would race it.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public Uri? Address { get; }

    public TimeSpan Timeout { get; }

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Start(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Interlocked.Increment(ref _inFlight);
        if (_client is null)
        {
            _answers.Enqueue(new Answer(onResult, true, ""));
            return;
        }

        _ = RunAsync(onResult);
    }

    public void Update()
    {
        while (_answers.TryDequeue(out var answer))
        {
            Interlocked.Decrement(ref _inFlight);
            if (_lastOnline != answer.Online)
            {
                _lastOnline = answer.Online;
                if (answer.Online)
                {
                    _log.Info($"online ({Address?.Host ?? "check off"})");
                }
                else
                {
                    _log.Warning($"offline: {Address?.Host} {answer.Reason}");
                }
            }

            try
            {
                answer.Callback(answer.Online);
            }
            catch (Exception e)
            {
                _log.Error($"offline probe callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>One probe, answered directly (no main-loop delivery): true when online, with the reason otherwise.</summary>
    public async Task<(bool Online, string Reason)> ProbeAsync(CancellationToken cancel = default)
    {
        if (_client is null)
        {
            return (true, "");
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, Address);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return response.StatusCode == HttpStatusCode.OK
                ? (true, "")
                : (false, $"answered {(int)response.StatusCode} instead of 200");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (false, $"did not answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return (false, $"could not be reached ({e.Message})");
        }
    }

    public void Dispose() => _client?.Dispose();

    private async Task RunAsync(Action<bool> onResult)
    {
        (bool online, string reason) result;
        try
        {
            result = await ProbeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = (false, $"probe failed ({e.GetType().Name}: {e.Message})");
        }

        _answers.Enqueue(new Answer(onResult, result.online, result.reason));
    }

    private readonly record struct Answer(Action<bool> Callback, bool Online, string Reason);
}
