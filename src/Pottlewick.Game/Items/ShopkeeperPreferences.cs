using System.Globalization;
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// What the shopkeeper keeps in the preferences rather than the player file: the joystick kind
/// ("FixedJoystick"), reminders ("ShouldSendNotification"), the welcome gift taken per store
/// ("HasBeenToMart{store}") and the hat ("HatPreference"). A failed write is logged; play goes on.
/// </summary>
public sealed class ShopkeeperPreferences
{
    private static readonly CompositeFormat s_hasBeenToMart = CompositeFormat.Parse("HasBeenToMart{0}");

    private readonly PlayerHumanController _player;

    internal ShopkeeperPreferences(PlayerHumanController player) => _player = player;

    /// <summary>The fixed joystick is in use instead of the dynamic one.</summary>
    public bool FixedJoystick { get; private set; }

    /// <summary>Reads the joystick kind and applies it.</summary>
    public void Load()
    {
        FixedJoystick = GamePlatform.Preferences?.GetBool("FixedJoystick", false) ?? false;
        ApplyJoystickKind();
    }

    /// <summary>Switches between the fixed and the dynamic joystick and remembers the choice.</summary>
    public void ToggleJoystick()
    {
        FixedJoystick = !FixedJoystick;
        ApplyJoystickKind();
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetBool("FixedJoystick", FixedJoystick);
            TrySave(prefs);
        }
    }

    /// <summary>Reminders are switched on (once the way to the next store is open).</summary>
    public void SwitchRemindersOn()
    {
        if (GamePlatform.Preferences is { } prefs && !prefs.GetBool("ShouldSendNotification"))
        {
            prefs.SetBool("ShouldSendNotification", true);
            TrySave(prefs);
        }
    }

    /// <summary>Remembers that <paramref name="store"/>'s welcome gift was taken.</summary>
    public void RememberWelcomeGift(int store)
    {
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetBool(string.Format(CultureInfo.InvariantCulture, s_hasBeenToMart, store), true);
            TrySave(prefs);
        }
    }

    /// <summary>The hat chosen; <see cref="Entitlements.DefaultHat"/> when none was.</summary>
    public static int Hat() => GamePlatform.Preferences?.GetInt("HatPreference", Entitlements.DefaultHat) ?? Entitlements.DefaultHat;

    private void ApplyJoystickKind()
    {
        if (_player.joystick is { } joystick)
        {
            joystick.Kind = FixedJoystick ? JoystickKind.Fixed : JoystickKind.Dynamic;
        }
    }

    private void TrySave(PreferenceStore prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (SaveFailedException e)
        {
            _player.Log.Error($"player '{_player.Object}': the preferences could not be written: {e.Message}");
        }
    }
}
