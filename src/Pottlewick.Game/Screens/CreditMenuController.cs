using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Services.Keyboard;

namespace Pottlewick.Game.Screens;

/// <summary>
/// The credits, with a quiet key at the bottom that asks for the test-mode access code: text containing
/// the code switches test mode on ("ABMode", the HUD's test button at the next start); anything else off.
/// </summary>
public sealed class CreditMenuController : MenuController
{
    public const string ABModeKey = "ABMode";

    public const string EnabledText = "AB is enabled. Pls restart the game";

    public CreditMenuController(CanvasManager owner)
        : base(owner, "CreditMenu", 11)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "CreditMenu", new Vector2(1100, 780));
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "CreditTitle", "Credits");
        MenuStyle.Close(card, "CreditClose").Clicked += _ => OnPressCloseButton();
        string[] lines = ["Pottlewick", "Made by the Pottlewick team", "Drawn with raylib", "Thank you for playing!"];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = MenuStyle.Text(card, "CreditLine" + i, lines[i], i == 0 ? 56 : 40, new Vector2(900, 70));
            line.AnchorAt(0.5f, 0);
            line.AnchoredPosition = new Vector2(0, 150 + (i * 86));
        }

        passTMP = MenuStyle.Text(card, "CreditPass", "", 34, new Vector2(900, 60));
        passTMP.AnchorAt(0.5f, 1);
        passTMP.AnchoredPosition = new Vector2(0, -150);
        var key = MenuStyle.Action(card, "CreditKey", "...", new Vector2(140, 70), MenuStyle.RowColour, 34);
        key.AnchorAt(0.5f, 1);
        key.AnchoredPosition = new Vector2(0, -50);
        key.Clicked += _ => OnPressKeyboard();
    }

    public Label passTMP { get; }

    public bool enteringPassword { get; private set; }

    /// <summary>Opens the keyboard with empty text and watches it.</summary>
    public void OnPressKeyboard()
    {
        if (GamePlatform.Services?.Keyboard is not { } keyboard)
        {
            return;
        }

        keyboard.Open("");
        enteringPassword = true;
    }

    /// <summary>Test mode on exactly when <paramref name="password"/> contains the access code.</summary>
    public void CheckPassword(string? password)
    {
        enteringPassword = false;
        bool on = GamePlatform.Services?.Settings.AccessCodeMatches(password) ?? false;
        Monetisation.MyZephyr.SetTestMode(on);
        passTMP.Text = on ? EnabledText : "";
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (enteringPassword && GamePlatform.Services?.Keyboard is { } keyboard
            && keyboard.Status is KeyboardStatus.Done or KeyboardStatus.LostFocus or KeyboardStatus.Canceled)
        {
            CheckPassword(keyboard.Text);
            keyboard.Close();
        }
    }
}
