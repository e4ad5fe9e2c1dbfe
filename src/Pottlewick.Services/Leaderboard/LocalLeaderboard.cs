/*
 * Keeps the highest score per board identifier in a dictionary, which the constructor fills from
 * disk and ReportScore writes back whole after each improvement. Authenticate has to run before
 * ReportScore, which otherwise logs a warning and drops the score; BestScore and Show work without
 * sign-in. Show draws nothing itself: it logs the best score and raises ShowRequested with the
 * identifier.
 */
using System.Text;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.Leaderboard;

/// <summary>
/// A leaderboard of one: sign-in always succeeds, and the best score per board is kept in
/// &lt;data-dir&gt;/leaderboard.json (written atomically) with the time it was reached.
/// </summary>
public sealed class LocalLeaderboard : ILeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>
    /// Keys compare ordinally, so identifiers that differ in case are separate boards.
    /// </summary>
    private readonly Dictionary<string, (long Best, DateTimeOffset At)> _best = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private readonly ILog _log;

    public LocalLeaderboard(string dataDirectory, IClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
        FilePath = Path.Combine(dataDirectory, FileName);
        // Load uses both FilePath and _log, so it has to come after their assignments.
        Load();
    }

    public event Action<string>? ShowRequested;

    public string FilePath { get; }

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> onResult)
    {
        IsAuthenticated = true;
        onResult?.Invoke(true);
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (!IsAuthenticated)
        {
            _log.Warning($"score {score} for '{leaderboardId}' not reported: not signed in");
            return;
        }

        if (string.IsNullOrWhiteSpace(leaderboardId))
        {
            _log.Warning($"score {score} not reported: no leaderboard identifier is configured");
            return;
        }

        // A tie keeps the old entry and its earlier time: with a best of 120, reports of 90 and
        // 120 return without a write, and 121 replaces it. A board's first score is stored
        // whatever its value, even zero or below.
        if (_best.TryGetValue(leaderboardId, out var old) && old.Best >= score)
        {
            return;
        }

        // Serialise reads _best, so the new entry has to be in place before the write.
        _best[leaderboardId] = (score, _clock.UtcNow);
        AtomicFile.TryWrite(FilePath, Serialise(), _log);
    }

    public void Show(string leaderboardId)
    {
        _log.Info(BestScore(leaderboardId) is { } best
            ? $"leaderboard '{leaderboardId}': best {best}"
            : $"leaderboard '{leaderboardId}': no score yet");
        ShowRequested?.Invoke(leaderboardId);
    }

    public long? BestScore(string leaderboardId) =>
        _best.TryGetValue(leaderboardId, out var entry) ? entry.Best : null;

    private string Serialise()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output; this inner block disposes it, which flushes the last
        // bytes into the stream before ToArray copies them.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (id, (best, at)) in _best)
            {
                json.WriteStartObject(id);
                json.WriteNumber("best", best);
                json.WriteString("at", at);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var board in doc.RootElement.EnumerateObject())
            {
                _best[board.Name] = (board.Value.GetProperty("best").GetInt64(), board.Value.GetProperty("at").GetDateTimeOffset());
            }
        }
        catch (JsonException e)
        {
            _log.Error($"{FilePath}:{(e.LineNumber ?? 0) + 1}:{(e.BytePositionInLine ?? 0) + 1}: not valid JSON; best scores start empty");
            _best.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            _log.Error($"{FilePath}: not a best-score file ({e.Message}); best scores start empty");
            // Boards read before the bad one are dropped too: if the third lacks "at", the first
            // two do not survive.
            _best.Clear();
        }
    }
}
