namespace Pottlewick.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, where there is no X or Wayland display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Commands.DisplayProbe.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY); run the tests under xvfb-run -a";
        }
    }
}
