namespace Pottlewick.Desktop.Commands;

/// <summary>
/// Whether a window can be opened. On Linux raylib aborts the process if there is no X or Wayland display, so `play`
/// asks first and explains instead of dying with a native crash.
/// </summary>
public static class DisplayProbe
{
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }
}
