using Pottlewick.Engine.Storage;
using Pottlewick.Services;

namespace Pottlewick.Game.Frame;

/// <summary>
/// What the game runs on: the outside services, the save store and the preference store. Whoever
/// starts the game (the window, the simulation, a test) installs them once; fixtures reach them here
/// the way they reach the hub. Per thread, so parallel tests each see their own.
/// </summary>
public static class GamePlatform
{
    [ThreadStatic]
    private static ServiceSet? t_services;

    [ThreadStatic]
    private static SaveStore? t_saves;

    [ThreadStatic]
    private static PreferenceStore? t_preferences;

    public static ServiceSet? Services => t_services;

    public static SaveStore? Saves => t_saves;

    public static PreferenceStore? Preferences => t_preferences;

    public static void Install(ServiceSet? services, SaveStore? saves, PreferenceStore? preferences)
    {
        t_services = services;
        t_saves = saves;
        t_preferences = preferences;
    }

    /// <summary>One light haptic pulse, unless the player switched haptics off ("VibratePref").</summary>
    public static void VibrateLight() => GameSingleton.VibrateLight();
}
