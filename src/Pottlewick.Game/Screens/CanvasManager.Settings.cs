namespace Pottlewick.Game.Screens;

/// <summary>Settings, credits and the test menu.</summary>
public sealed partial class CanvasManager
{
    private void StartSettings()
    {
    }

    private void TickBurst(float dt)
    {
    }
}
