/*
 * Runs a short countdown on a corner pill and raises Finished when it ends. Show resets the state
 * and makes the pill visible, Tick passes frame time to Step while it is visible, and Step updates
 * the digit and ring or finishes. Visibility is the only running flag, so ticks between countdowns
 * have no effect, and calling Show during a countdown restarts it.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The ad-break countdown in the corner: "Ad break in 5", 4, 3, 2, 1, 0, then the ad break itself. Counts game time.
/// </summary>
public sealed class IntersTimerController
{
    /// <summary>
    /// The digit is rounded down, so 5 shows only for the first 0.15 s; 4 to 0 then last about a
    /// second each, and 0 is on screen until the end.
    /// </summary>
    public const float StartTime = 5.15f;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5"];

    public IntersTimerController(UiElement parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Pill = parent.Add(new Panel("AdBreakTimer") { Colour = MenuStyle.Pill, Roundness = 1f, Size = new Vector2(360, 84), Visible = false, BlocksPointer = false });
        Pill.AnchorAt(1, 1);
        // Clear of the hint line and the banner at the bottom, under the menu buttons on the right.
        Pill.AnchoredPosition = new Vector2(-28, -250);
        var title = Pill.Add(new Label("AdBreakTitle", "<b>Ad break in</b>") { FontSize = 32, Colour = MenuStyle.Cream, Align = TextAlign.Left, Size = new Vector2(220, 60), BlocksPointer = false });
        title.AnchorAt(0, 0.5f);
        title.AnchoredPosition = new Vector2(24, 0);
        var ring = Pill.Add(new UiImage("AdBreakRingBack", "circle") { Colour = new Colour(0.32f, 0.27f, 0.23f), Size = new Vector2(64, 64), BlocksPointer = false });
        ring.AnchorAt(1, 0.5f);
        ring.AnchoredPosition = new Vector2(-24, 0);
        progressImage = Pill.Add(new UiImage("AdBreakRing", "circle") { Colour = new Colour(0.98f, 0.78f, 0.2f), Fill = ImageFill.Radial, FillAmount = 1, Size = new Vector2(64, 64), BlocksPointer = false });
        progressImage.AnchorAt(1, 0.5f);
        progressImage.AnchoredPosition = new Vector2(-24, 0);
        timerTMP = Pill.Add(new Label("AdBreakSeconds", "5") { FontSize = 40, Colour = MenuStyle.Brown, Size = new Vector2(64, 64), BlocksPointer = false });
        timerTMP.AnchorAt(1, 0.5f);
        timerTMP.AnchoredPosition = new Vector2(-24, 0);
    }

    public Panel Pill { get; }

    public Label timerTMP { get; }

    public UiImage progressImage { get; }

    /// <summary>
    /// The 5.5 is only the idle value between countdowns; Show replaces it with StartTime.
    /// </summary>
    public float currentTimer { get; private set; } = 5.5f;

    public int previousSeconds { get; private set; } = -1;

    public int secondsRemainder { get; private set; } = 5;

    public bool IsShown => Pill.Visible;

    /// <summary>The countdown ran out: show the ad break.</summary>
    public event Action? Finished;

    public void Show()
    {
        currentTimer = StartTime;
        // Differs from any digit of the countdown, so the Step(0) below writes the label at once
        // instead of waiting for a Tick.
        previousSeconds = -1;
        secondsRemainder = 5;
        progressImage.FillAmount = 1;
        Pill.Visible = true;
        Step(0);
    }

    /// <summary>Per frame, game seconds.</summary>
    public void Tick(float dt)
    {
        if (Pill.Visible)
        {
            Step(dt);
        }
    }

    private void Step(float dt)
    {
        currentTimer -= dt;
        if (currentTimer <= 0)
        {
            currentTimer = 5.5f;
            Pill.Visible = false;
            // Raised last, after the pill is hidden and the timer reset, so a handler that calls
            // Show again is not undone here.
            Finished?.Invoke();
            return;
        }

        secondsRemainder = (int)Math.Floor(currentTimer);
        if (secondsRemainder != previousSeconds)
        {
            previousSeconds = secondsRemainder;
            // Counting down from StartTime stays within 0 to 5, so the ready-made strings serve
            // without a new allocation each second.
            timerTMP.Text = secondsRemainder is >= 0 and <= 5 ? Digits[secondsRemainder] : secondsRemainder.ToString(CultureInfo.InvariantCulture);
        }

        // The ring eases towards the whole seconds left over a second.
        float target = secondsRemainder / 5f;
        // Falls by a fifth per second but not below the current digit's share: once 4 appears, the
        // fill slides from 1 to 0.8 and is held there until 3. During the last second the target
        // is 0, so the ring empties.
        progressImage.FillAmount = Math.Max(target, progressImage.FillAmount - dt / 5f);
    }
}
