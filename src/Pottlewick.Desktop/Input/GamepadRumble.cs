using Pottlewick.Services.Haptics;
using Raylib_cs;

namespace Pottlewick.Desktop.Input;

/// <summary>Haptic patterns as gamepad rumble, on the first connected pad; nothing when none is connected.</summary>
internal sealed class GamepadRumble : IRumbleSink
{
    private const int Pad = 0;

    public void Rumble(float low, float high, float seconds)
    {
        if (Raylib.IsGamepadAvailable(Pad))
        {
            Raylib.SetGamepadVibration(Pad, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Max(0f, seconds));
        }
    }

    public void StopRumble()
    {
        if (Raylib.IsGamepadAvailable(Pad))
        {
            Raylib.SetGamepadVibration(Pad, 0f, 0f, 0f);
        }
    }
}
