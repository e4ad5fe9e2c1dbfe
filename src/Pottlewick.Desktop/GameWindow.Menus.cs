using Pottlewick.Desktop.Commands;
using Pottlewick.Desktop.Input;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Ui;
using Raylib_cs;

namespace Pottlewick.Desktop;

/// <summary>The window's menu keys (keyboard and gamepad), full screen from settings, and scripted presses of a counted run.</summary>
internal sealed partial class GameWindow
{
    private UiScript? _script;
    private long _frameNumber;
    private string? _scriptedShot;

    private void StartMenus(PlayOptions options)
    {
        _script = options.UiScript is { } text ? UiScript.Parse(text, out _) : null;
    }

    /// <summary>
    /// Esc (or a gamepad's B or Start) closes the top menu or opens the pause menu. With a menu open, Tab,
    /// the arrows and the d-pad move the focus, Enter, Space and the gamepad's A press, left and right move
    /// a slider; the store's steering is suspended meanwhile, so these keys never walk the shopkeeper.
    /// </summary>
    private void HandleMenuKeys()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (pad && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))))
        {
            _screen.MenuKey(MenuKey.Back);
            return;
        }

        if (_screen.MenuRoot is null)
        {
            // M opens the store map from play, as its HUD button does.
            if (Raylib.IsKeyPressed(KeyboardKey.M))
            {
                _screen.Screens.OnPressMapMenuButton();
            }

            return;
        }

        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            _screen.MenuKey(shift ? MenuKey.Previous : MenuKey.Next);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Down) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)))
        {
            _screen.MenuKey(MenuKey.Next);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Up) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)))
        {
            _screen.MenuKey(MenuKey.Previous);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Left) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)))
        {
            _screen.MenuKey(MenuKey.Left);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Right) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)))
        {
            _screen.MenuKey(MenuKey.Right);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space)
            || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)))
        {
            _screen.MenuKey(MenuKey.Press);
        }
    }

    /// <summary>The script's steps due this frame: clicks go through the pointer as the mouse's do, keys as the keyboard's.</summary>
    private void RunScript(UiTree tree)
    {
        _frameNumber++;
        if (_script is null)
        {
            return;
        }

        while (_script.TryNext(_frameNumber, out var step))
        {
            switch (step.Kind)
            {
                case UiScript.Kind.Click:
                    tree.Layout();
                    if (tree.Find<Button>(step.Argument) is { } button && button.VisibleInTree)
                    {
                        var at = tree.ToScreen(button.Rect.Centre);
                        tree.PointerDown(at);
                        tree.PointerUp(at);
                        _log.Warning($"script: clicked {step.Argument}");
                    }
                    else
                    {
                        _log.Warning($"script: no button {step.Argument} on screen to click");
                    }

                    break;
                case UiScript.Kind.Key:
                    _screen.MenuKey(step.Key);
                    _log.Warning($"script: key {step.Argument}, focus on {_screen.Focus.Focused?.Name ?? "nothing"}");
                    break;
                case UiScript.Kind.Visit:
                    bool came = Pottlewick.Game.Customers.CustomerManager.instance?.Visitors.Bring(step.Argument) == true;
                    _log.Warning($"script: visitor {step.Argument} {(came ? "came" : "was refused")}");
                    break;
                default:
                    _scriptedShot = step.Argument;
                    break;
            }
        }
    }

    private void TakeScriptedShot()
    {
        if (_scriptedShot is { } file)
        {
            _scriptedShot = null;
            SaveScreenshot(file);
        }
    }
}
