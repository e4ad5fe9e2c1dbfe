using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;

namespace Pottlewick.Game.Screens;

/// <summary>
/// A pop-up menu: a shade over the store (<see cref="overlay"/>) holding a card (<see cref="panelRT"/>).
/// The coordinator makes each menu the first time it is asked for and afterwards only shows and hides it.
/// Lifecycle: made → <see cref="OnExtraAwakeMethod"/> once → <see cref="ShowMenu"/> on every showing →
/// <see cref="Tick"/> each frame while the scene runs (unscaled time: menus work while the game is paused)
/// → hidden by <see cref="HideMenuWithDelay"/> or <see cref="OnPressCloseButton"/>.
/// </summary>
public abstract class MenuController
{
    private float _hideIn = -1f;

    protected MenuController(CanvasManager owner, string name, int sortOrder)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        Canvas = owner.Ui.Add(new ScreenCanvas(name) { SortOrder = sortOrder });
    }

    public CanvasManager Owner { get; }

    public ScreenCanvas Canvas { get; }

    /// <summary>The shade over the store; showing it shows the menu.</summary>
    public Panel overlay { get; protected set; } = null!;

    /// <summary>The card.</summary>
    public Panel panelRT { get; protected set; } = null!;

    public bool IsShown => overlay.Visible;

    /// <summary>Once, after the menu's elements are made.</summary>
    public virtual void OnExtraAwakeMethod()
    {
    }

    /// <summary>Shows the menu (subclasses refresh what it shows first).</summary>
    public virtual void ShowMenu()
    {
        _hideIn = -1f;
        overlay.Visible = true;
        Owner.MenuShown(this);
    }

    /// <summary>Hides the menu after <paramref name="delay"/> seconds; at once for 0.</summary>
    public virtual void HideMenuWithDelay(float delay)
    {
        if (delay <= 0f)
        {
            Hide();
        }
        else
        {
            _hideIn = delay;
        }
    }

    /// <summary>The cancel sound, the gameplay mix, and the menu goes.</summary>
    public virtual void OnPressCloseButton()
    {
        SoundManager.PlayCancelSfx();
        SoundManager.GameIsInGameplayMode();
        Hide();
    }

    /// <summary>Per frame, unscaled seconds.</summary>
    public virtual void Tick(float dt)
    {
        if (_hideIn > 0f)
        {
            _hideIn -= dt;
            if (_hideIn <= 0f)
            {
                Hide();
            }
        }
    }

    protected void Hide()
    {
        _hideIn = -1f;
        overlay.Visible = false;
        Owner.MenuHidden(this);
    }
}
