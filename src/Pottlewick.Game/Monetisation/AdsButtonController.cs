using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// A HUD offer: "watch a video for this booster". <see cref="ActivateWithTimer"/> shows it for a while; it hides
/// itself when that time is up (game time). Shown means the offer stands.
/// </summary>
public class AdsButtonController
{
    public AdsButtonController(UiElement parent, string name, string text)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Button = MenuStyle.Action(parent, name, text, new Vector2(360, 96), MenuStyle.Green, 32);
        Button.AnchorAt(0, 0);
        Button.Visible = false;
    }

    public Button Button { get; }

    public float currentTimer { get; protected set; }

    public bool shouldStartCountingHideTimer { get; private set; }

    public float hideTimer { get; private set; }

    public float currentHideTimer { get; private set; }

    /// <summary>The offer stands.</summary>
    public bool Enabled => Button.Visible;

    /// <summary>Shows the offer for <paramref name="inputHideTimer"/> seconds.</summary>
    public virtual void ActivateWithTimer(float inputHideTimer)
    {
        Button.Alpha = 1f;
        Button.Interactable = true;
        Button.BlocksPointer = true;
        Button.Visible = true;
        currentTimer = 0;
        currentHideTimer = 0;
        hideTimer = inputHideTimer;
        shouldStartCountingHideTimer = true;
    }

    /// <summary>The offer goes: not seen, not pressable, presses pass through.</summary>
    public virtual void Hide()
    {
        Button.Alpha = 0f;
        Button.Interactable = false;
        Button.BlocksPointer = false;
        Button.Visible = false;
        shouldStartCountingHideTimer = false;
    }

    /// <summary>The extra-cash offer's reward (nothing for a booster's).</summary>
    public virtual void RewardPlayerWithExtraCash()
    {
    }

    /// <summary>Per frame, game seconds.</summary>
    public void Tick(float dt)
    {
        if (!shouldStartCountingHideTimer)
        {
            return;
        }

        currentHideTimer += dt;
        if (currentHideTimer >= hideTimer - 1e-4f)
        {
            Hide();
            TimedOut();
        }
    }

    /// <summary>Its visible time ran out.</summary>
    protected virtual void TimedOut()
    {
    }
}
