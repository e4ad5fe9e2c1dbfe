/*
 * Counts a booster's remaining seconds down and draws them as a radial fill and a
 * minutes-and-seconds text. StartTimer sets the length and shows the pill, Tick then takes each
 * frame's time off, and both end in Show, which redraws the ring each time but the text only when
 * the whole second changes. The pill's visibility is itself the running flag: Tick does nothing
 * while it is hidden, and reaching zero hides it. Format gives the same rounding and layout
 * without a widget.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The HUD widget of one running booster: a ring that empties and "04m 59s" (the time left rounded up to whole
/// seconds). Shown means the booster runs; it hides itself at 0. Counts game time, so it stands still while paused.
/// </summary>
public sealed class BoosterTimerController
{
    private readonly StringBuilder timerSB = new(8);
    private readonly string _title;

    public BoosterTimerController(UiElement parent, string name, string title)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _title = title;
        Pill = parent.Add(new Panel(name) { Colour = MenuStyle.Pill, Roundness = 1f, Size = new Vector2(330, 84), Visible = false, BlocksPointer = false });
        Pill.AnchorAt(0, 0);
        var ring = Pill.Add(new UiImage(name + "Ring", "circle") { Colour = new Colour(0.32f, 0.27f, 0.23f), Size = new Vector2(64, 64), BlocksPointer = false });
        ring.AnchorAt(0, 0.5f);
        ring.AnchoredPosition = new Vector2(12, 0);
        // Has the size, anchor and offset of the darker circle, so the two coincide and the
        // emptied part reads as a track.
        fillImage = Pill.Add(new UiImage(name + "Fill", "circle") { Colour = new Colour(0.98f, 0.78f, 0.2f), Fill = ImageFill.Radial, FillAmount = 1, Size = new Vector2(64, 64), BlocksPointer = false });
        fillImage.AnchorAt(0, 0.5f);
        fillImage.AnchoredPosition = new Vector2(12, 0);
        var titleLabel = Pill.Add(new Label(name + "Title", "<b>" + title + "</b>") { FontSize = 30, Colour = MenuStyle.Cream, Align = TextAlign.Left, Size = new Vector2(130, 60), BlocksPointer = false });
        titleLabel.AnchorAt(0, 0.5f);
        titleLabel.AnchoredPosition = new Vector2(86, 0);
        timerTMP = Pill.Add(new Label(name + "Text", "") { FontSize = 32, Colour = MenuStyle.Cream, Align = TextAlign.Right, Size = new Vector2(130, 60), BlocksPointer = false });
        timerTMP.AnchorAt(1, 0.5f);
        timerTMP.AnchoredPosition = new Vector2(-16, 0);
    }

    /// <summary>The widget's pill (shown while the booster runs).</summary>
    public Panel Pill { get; }

    public UiImage fillImage { get; }

    public Label timerTMP { get; }

    public float currentTimer { get; private set; }

    public float maxTimer { get; private set; }

    /// <summary>
    /// The whole second last written to the label; -1, which no running countdown rounds to, makes
    /// the next Show write.
    /// </summary>
    public int previousSeconds { get; private set; } = -1;

    /// <summary>The booster runs.</summary>
    public bool Enabled => Pill.Visible;

    /// <summary>Starts counting <paramref name="timer"/> seconds down.</summary>
    public void StartTimer(float timer)
    {
        currentTimer = maxTimer = timer;
        previousSeconds = -1;
        // Tick leaves alpha at 0 on expiry, so a restart must restore it or the pill would be
        // visible yet transparent.
        Pill.Alpha = 1f;
        Pill.Visible = timer > 0;
        Show();
    }

    public float GetRemainingTimer() => Enabled ? currentTimer : 0f;

    /// <summary>Per frame while running, game seconds.</summary>
    public void Tick(float dt)
    {
        if (!Enabled)
        {
            return;
        }

        currentTimer -= dt;
        if (currentTimer <= 0)
        {
            // Returns without calling Show, so the label and ring keep their last drawn state
            // until StartTimer redraws them.
            currentTimer = 0;
            Pill.Alpha = 0f;
            Pill.Visible = false;
            return;
        }

        Show();
    }

    /// <summary>"05m 00s" for 300 s left, "04m 59s" once it is below 299.999 s.</summary>
    public static string Format(float seconds)
    {
        var sb = new StringBuilder(8);
        // Taking off 1e-4 stops float error just above a whole second from rounding up: 299.00003
        // gives 299, while 299.5 still gives 300, "05m 00s".
        Append(sb, (int)Math.Ceiling(seconds - 1e-4));
        return sb.ToString();
    }

    /// <summary>
    /// Expects a non-negative count. 299 splits into 299 / 60 = 4 and 299 % 60 = 59, giving "04m
    /// 59s"; minutes wrap at 60 to stay two digits.
    /// </summary>
    private static void Append(StringBuilder sb, int whole)
    {
        int minutes = whole / 60 % 60;
        int secs = whole % 60;
        sb.Append((char)('0' + (minutes / 10))).Append((char)('0' + (minutes % 10))).Append("m ");
        sb.Append((char)('0' + (secs / 10))).Append((char)('0' + (secs % 10))).Append('s');
    }

    private void Show()
    {
        // A zero length still reaches this line from StartTimer, so the test avoids dividing by
        // zero.
        fillImage.FillAmount = maxTimer > 0 ? Math.Clamp(currentTimer / maxTimer, 0f, 1f) : 0f;
        int whole = (int)Math.Ceiling(currentTimer - 1e-4);
        if (whole == previousSeconds)
        {
            return;
        }

        previousSeconds = whole;
        timerSB.Clear();
        Append(timerSB, whole);
        timerTMP.Text = timerSB.ToString();
    }

    internal string Describe() => string.Create(CultureInfo.InvariantCulture, $"{_title} {timerTMP.PlainText}");
}
