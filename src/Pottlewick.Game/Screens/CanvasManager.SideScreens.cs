namespace Pottlewick.Game.Screens;

/// <summary>The side screens' part of the coordinator.</summary>
public sealed partial class CanvasManager
{
    private void StartSideScreens()
    {
    }

    private void TickSideScreens(float dt)
    {
    }
}
