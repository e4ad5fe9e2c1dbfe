using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Desktop;

/// <summary>
/// What the window shows and steers: a scene with its shopkeeper and the UI drawn over it. The window runs the
/// frames; the screen keeps its labels and HUD in step with the game and says what Esc and quitting do.
/// </summary>
internal interface IPlayScreen
{
    Scene Scene { get; }

    UiTree Ui { get; }

    PlayerHumanController? Player { get; }

    /// <summary>A plain floor the window tiles (the floor object, its size in metres centred on the origin, its colour); null when the scene lays its own.</summary>
    (SceneObject Object, Vector2 Size, Colour Colour)? Floor { get; }

    /// <summary>The pause menu is up: game time stands still.</summary>
    bool Paused { get; }

    /// <summary>A menu is up (paused or not): the shopkeeper takes no steering.</summary>
    bool MenuOpen { get; }

    /// <summary>The button that ends the game.</summary>
    Button QuitButton { get; }

    /// <summary>Esc: closes the menu on top, or opens the pause menu.</summary>
    void Back();

    /// <summary>After the frame's steps, before the UI is laid out: labels and HUD follow the game.</summary>
    void Update();

    /// <summary>One line for the end of a counted run.</summary>
    string Summary(long frames);

    /// <summary>The player leaves (window closed, Quit, the counted frames done): progress is kept.</summary>
    void Leave();
}
