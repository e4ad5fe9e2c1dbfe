using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Desktop.Demo;

/// <summary>The demo scene in the window: its HUD's pause and upgrades menus, its world labels, its summary line.</summary>
internal sealed class DemoScreen(DemoScene demo) : IPlayScreen
{
    private readonly Panel _pause = demo.Ui.Get<Panel>("PauseMenu");
    private readonly Panel _upgrades = demo.Ui.Get<Panel>("UpgradesMenu");

    public DemoScene Demo { get; } = demo;

    public Scene Scene => Demo.Scene;

    public UiTree Ui => Demo.Ui;

    public PlayerHumanController? Player => Demo.Player;

    // The demo's scenery lays its own tiles.
    public (SceneObject Object, Vector2 Size, Colour Colour)? Floor => null;

    public bool Paused => _pause.Visible;

    public bool MenuOpen => _pause.Visible || _upgrades.Visible;

    public Button QuitButton => Demo.Ui.Get<Button>("Quit");

    public void Back()
    {
        if (_pause.Visible)
        {
            _pause.Visible = false;
        }
        else if (_upgrades.Visible)
        {
            _upgrades.Visible = false;
        }
        else
        {
            _pause.Visible = true;
        }
    }

    public void Update() => Demo.CollectWorldLabels();

    public string Summary(long frames) => Demo.Summary(frames);

    // The demo keeps nothing between runs.
    public void Leave()
    {
    }
}
