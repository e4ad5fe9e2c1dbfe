namespace Pottlewick.Services.Haptics;

/// <summary>
/// Where desktop haptics end up: the window plugs in a gamepad's rumble motors when a pad is
/// connected. <paramref name="low"/> drives the heavy (low-frequency) motor, <paramref name="high"/> the light one, both 0…1.
/// </summary>
public interface IRumbleSink
{
    void Rumble(float low, float high, float seconds);

    void StopRumble();
}
