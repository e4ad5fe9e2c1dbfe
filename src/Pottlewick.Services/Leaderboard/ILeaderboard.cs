namespace Pottlewick.Services.Leaderboard;

/// <summary>The platform leaderboard: sign in, report scores, open the board.</summary>
public interface ILeaderboard
{
    bool IsAuthenticated { get; }

    /// <summary>Signs the player in; <paramref name="onResult"/> gets whether it worked.</summary>
    void Authenticate(Action<bool> onResult);

    /// <summary>Reports a score; refused (logged) before sign-in or without a board identifier.</summary>
    void ReportScore(string leaderboardId, long score);

    /// <summary>Opens the board (the desktop raises <see cref="ShowRequested"/> for the window to draw it).</summary>
    void Show(string leaderboardId);

    /// <summary>The best score reported on this device, or null.</summary>
    long? BestScore(string leaderboardId);

    event Action<string>? ShowRequested;
}
