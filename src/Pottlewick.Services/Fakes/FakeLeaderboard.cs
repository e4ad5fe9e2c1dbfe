/*
 * Answers sign-in at once from a settable flag, then logs accepted scores and keeps the highest
 * per id; scores reported before a successful Authenticate are dropped.
 */
using Pottlewick.Services.Leaderboard;

namespace Pottlewick.Services.Fakes;

/// <summary>A leaderboard in memory; <see cref="SignInSucceeds"/> decides what sign-in answers.</summary>
public sealed class FakeLeaderboard : ILeaderboard
{
    private readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);

    public event Action<string>? ShowRequested;

    public bool SignInSucceeds { get; set; } = true;

    public bool IsAuthenticated { get; private set; }

    public List<(string Id, long Score)> Reported { get; } = [];

    public int ShowCount { get; private set; }

    public void Authenticate(Action<bool> onResult)
    {
        // Set before the callback runs, so the callback can already report scores; a later failed
        // sign-in clears it again.
        IsAuthenticated = SignInSucceeds;
        onResult?.Invoke(SignInSucceeds);
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (!IsAuthenticated || string.IsNullOrWhiteSpace(leaderboardId))
        {
            return;
        }

        Reported.Add((leaderboardId, score));
        // After 50 then 30 for one id, Reported holds both but the best stays 50.
        if (!_best.TryGetValue(leaderboardId, out long old) || score > old)
        {
            _best[leaderboardId] = score;
        }
    }

    public void Show(string leaderboardId)
    {
        ShowCount++;
        ShowRequested?.Invoke(leaderboardId);
    }

    /// <summary>
    /// Null means no accepted score, which keeps it distinct from a best of 0.
    /// </summary>
    public long? BestScore(string leaderboardId) => _best.TryGetValue(leaderboardId, out long best) ? best : null;
}
