using System.Numerics;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Screens;

/// <summary>
/// A HUD button that opens a menu, with a notification badge. The badge pops in when turned on (it starts
/// from zero size) and goes at once when turned off; a button that works its badge out for itself overrides
/// <see cref="UpdateNotifButton"/>.
/// </summary>
public class MyMenuButton
{
    private readonly Vector2 _size;
    private float _pulseTime;

    public MyMenuButton(UiElement parent, string name, string text, Vector2 size)
    {
        _size = size;
        Button = MenuStyle.Action(parent, name, text, size, MenuStyle.Yellow, 36);
        notifTransform = MenuStyle.Badge(Button, name + "Badge");
    }

    public Button Button { get; }

    /// <summary>The badge.</summary>
    public Panel notifTransform { get; }

    /// <summary>The badge is on.</summary>
    public bool notifOn { get; private set; }

    /// <summary>The badge's pop-in: its scale, 0 → 1 over <see cref="PopDuration"/> s (the window draws it this size).</summary>
    public float BadgeScale { get; private set; } = 1f;

    public const float PopDuration = 0.25f;

    /// <summary>How much larger than its size the button is now (a pulse), reference units.</summary>
    public Vector2 Grown => Button.Size - _size;

    public void TurnOnNotif()
    {
        notifOn = true;
        if (!notifTransform.Visible)
        {
            BadgeScale = 0f;
            notifTransform.Visible = true;
        }
    }

    public void TurnOffNotif()
    {
        notifOn = false;
        notifTransform.Visible = false;
    }

    /// <summary>Works the badge out again; nothing here.</summary>
    public virtual void UpdateNotifButton()
    {
    }

    /// <summary>The button swells to 1.2 times its size and back every half second (guidance), until switched off.</summary>
    public bool Pulsing
    {
        get => _pulsing;
        set
        {
            _pulsing = value;
            _pulseTime = 0;
            Button.Size = _size;
        }
    }

    private bool _pulsing;

    /// <summary>Grows a popping badge and swells a pulsing button (unscaled seconds).</summary>
    public void Tick(float dt)
    {
        if (_pulsing)
        {
            _pulseTime += dt;
            float s = 1f + (0.1f * (1f - MathF.Cos(_pulseTime * MathF.PI * 2f / (2f * PopDuration))));
            Button.Size = _size * s;
        }

        if (BadgeScale < 1f)
        {
            BadgeScale = Math.Min(1f, BadgeScale + (dt / PopDuration));
            notifTransform.Size = new Vector2(34 * BadgeScale, 34 * BadgeScale);
        }
    }
}
