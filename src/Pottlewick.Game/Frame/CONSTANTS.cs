namespace Pottlewick.Game.Frame;

/// <summary>Preference-store keys shared by several parts of the game.</summary>
public static class CONSTANTS
{
    public const string QUIT_TIME_STAMP_FOR_IDLE_INCOME = "QuitTimeStamp";
    public const string PLAYER_PREFS_MUSIC = "MusicOnPref";
    public const string PLAYER_PREFS_SFX = "SfxOnPref";
}
