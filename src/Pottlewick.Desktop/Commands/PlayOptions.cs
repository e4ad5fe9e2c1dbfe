namespace Pottlewick.Desktop.Commands;

/// <summary>What `play` was asked to do.</summary>
public sealed record PlayOptions
{
    public string DataDirectory { get; init; } = "";

    public ulong Seed { get; init; } = 1;

    /// <summary>The store to open; null opens the one the player was last in.</summary>
    public int? Store { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Steer with the keyboard as a newcomer who only follows the guidance arrow would.</summary>
    public bool FollowArrow { get; init; }

    /// <summary>Quit after this many frames (each frame then advances exactly one fixed step, so runs repeat).</summary>
    public int? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: fixed steps each frame advances (1 by default), for long scripted runs drawn less often.</summary>
    public int StepsPerFrame { get; init; } = 1;

    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Write a contact sheet of every item icon (PNG, with names) here at start-up.</summary>
    public string? ItemSheet { get; init; }

    /// <summary>A deep link the game was opened with (handed to the deep-link service at start).</summary>
    public string? Link { get; init; }

    /// <summary>Scripted clicks, menu keys and screenshots at given frames ("60:click:SettingsButton; 90:key:Tab; 120:shot:f.png").</summary>
    public string? UiScript { get; init; }

    /// <summary>Record the session into this replay file (seed, data files, every step's input, state hashes).</summary>
    public string? Record { get; init; }

    /// <summary>The replay being played back (read before the window opens), and the file it came from.</summary>
    public Pottlewick.Game.Replays.ReplayFile? Replay { get; init; }

    public string? ReplayPath { get; init; }
}
