/*
 * Checks when HttpOfflineProbe reports the game as online, and how it hands over its answers.
 * LoopbackServer plays the remote side: it records request lines and replies with a chosen status,
 * or holds the connection open without replying. ClosedPort gives an address where nobody listens.
 * Some tests await ProbeAsync directly, while the last two use Start and Update, where the answer
 * is held back until Update is called.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Offline;

namespace Pottlewick.Services.Tests;

/// <summary>Every probe here goes to 127.0.0.1 only, to a listener the test owns.</summary>
public sealed class OfflineProbeTests
{
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>A one-port HTTP server that answers every request with <paramref name="status"/>, or never answers.</summary>
    private sealed class LoopbackServer : IAsyncDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests do not compete for a fixed one. The
        /// real number is known only after Start, which is why Address reads it from the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _serving;

        public LoopbackServer(int? status)
        {
            _listener.Start();
            _serving = ServeAsync(status);
        }

        public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

        public List<string> RequestLines { get; } = [];

        public async ValueTask DisposeAsync()
        {
            // Cancelling ends whatever wait the serving loop is in, including the endless one of a
            // silent server. The loop is then awaited, so the token source is not disposed while
            // still in use.
            _stop.Cancel();
            _listener.Stop();
            try
            {
                await _serving;
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
            {
            }

            _stop.Dispose();
        }

        private async Task ServeAsync(int? status)
        {
            while (!_stop.IsCancellationRequested)
            {
                // Connections are served one at a time, so a second probe waits until the first
                // has its reply.
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? line = await reader.ReadLineAsync(_stop.Token);
                // The loop can run on another thread than the test, and a List does not support
                // unsynchronised writes.
                lock (RequestLines)
                {
                    RequestLines.Add(line ?? "");
                }

                // Reads past the headers up to the blank line that ends them. A HEAD request has
                // no body, so nothing follows.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                if (status is null)
                {
                    // The connection stays open and silent until disposal, so the probe has to
                    // give up by its own timeout.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                // One request is read per connection, so the reply tells the client to close and
                // not to reuse it.
                var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(reply, _stop.Token);
            }
        }
    }

    private static Uri ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Releasing the port after learning its number leaves an address that refuses connections.
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, false)]
    [InlineData(302, false)]
    [InlineData(503, false)]
    public async Task Online_only_when_the_address_answers_head_with_200(int status, bool online)
    {
        await using var server = new LoopbackServer(status);
        using var probe = new HttpOfflineProbe(server.Address, new MemoryLog(), ShortTimeout);

        var result = await probe.ProbeAsync();

        Assert.Equal(online, result.Online);
        Assert.StartsWith("HEAD / HTTP/1.1", Assert.Single(server.RequestLines), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_closed_port_counts_as_offline()
    {
        using var probe = new HttpOfflineProbe(ClosedPort(), new MemoryLog(), ShortTimeout);

        var (online, reason) = await probe.ProbeAsync();

        Assert.False(online);
        Assert.Contains("could not be reached", reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_never_answers_counts_as_offline_after_the_timeout()
    {
        await using var server = new LoopbackServer(status: null);
        using var probe = new HttpOfflineProbe(server.Address, new MemoryLog(), ShortTimeout);

        var (online, reason) = await probe.ProbeAsync();

        Assert.False(online);
        // The 500 ms of ShortTimeout appear in the reason as seconds.
        Assert.Contains("did not answer within 0.5 s", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_timeout_is_five_seconds()
    {
        using var probe = new HttpOfflineProbe(ClosedPort(), new MemoryLog());
        Assert.Equal(TimeSpan.FromSeconds(5), probe.Timeout);
    }

    [Fact]
    public async Task Answers_reach_the_callback_only_from_update_on_the_thread_that_calls_it()
    {
        await using var server = new LoopbackServer(200);
        var log = new MemoryLog();
        using var probe = new HttpOfflineProbe(server.Address, log, ShortTimeout);
        var answers = new List<(bool Online, int Thread)>();

        probe.Start(online => answers.Add((online, Environment.CurrentManagedThreadId)));
        probe.Start(online => answers.Add((online, Environment.CurrentManagedThreadId)));
        // Both probes count as in flight until Update delivers them, even if the server has
        // already replied.
        Assert.Equal(2, probe.InFlight);

        var waited = Stopwatch.StartNew();
        // The 10 s cap turns a lost answer into a failed count below instead of an endless loop.
        while (answers.Count < 2 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Nothing may arrive between updates: the callback runs only inside Update. The wait blocks
            // this thread rather than awaiting, so every Update here runs on the one thread the test
            // compares against (an await may resume elsewhere, which made this test flaky).
            int before = answers.Count;
            Thread.Sleep(10);
            Assert.Equal(before, answers.Count);
            probe.Update();
        }

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal((true, Environment.CurrentManagedThreadId), a));
        Assert.Equal(0, probe.InFlight);
        // Two online answers leave a single Info line, so the log does not grow with every probe.
        Assert.Equal(1, log.Count(LogLevel.Info));
    }

    [Fact]
    public void Without_an_address_the_check_is_off_and_every_probe_answers_online()
    {
        using var probe = new HttpOfflineProbe(null, new MemoryLog());
        // Starting from null keeps "not answered yet" apart from an answer of false.
        bool? answer = null;

        probe.Start(online => answer = online);
        // Even with no request to wait for, Start does not call back itself; the answer still
        // waits for Update.
        Assert.Null(answer);
        probe.Update();

        Assert.True(answer);
    }
}
