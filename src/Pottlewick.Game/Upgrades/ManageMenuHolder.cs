/*
 * Runs one store's idle income as a cycle around a saved time stamp. UpdateMart must come first:
 * it sets the store, the stamp's key and the income, then UpdateCollectButton turns the stamp into
 * seconds remaining. Tick counts those down between refreshes and goes back to the stamp when they
 * run out. Collecting, directly or through a video, credits the wallet and then calls
 * UpdateTimeStamp, which writes a new stamp and starts the next wait through UpdateCollectButton.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// One store's row of the management menu: its completion, its idle income with the time to the next one
/// (collect is live only when it is ready), and travel there. A stamp in the preferences says when the
/// income was last collected; a stamp that cannot be read, or lies in the future, is set to now, so it
/// earns nothing until a full interval has passed.
/// </summary>
public sealed class ManageMenuHolder : RVAdDelegate
{
    public const float watchAdsMultiplier = 1.5f;

    private readonly StringBuilder _timerSB = new();
    /// <summary>
    /// The whole second last written to the timer label. ShowTimer only writes for values of 1 or
    /// more, so -1 matches none of them and forces a write.
    /// </summary>
    private long _previousSeconds = -1;
    private bool _hasReceivedRewards;
    /// <summary>
    /// Set when a video starts and cleared by its reward, so a reward that no press asked for pays
    /// nothing.
    /// </summary>
    private bool _isWatchingAds;

    public ManageMenuHolder(ManageMenuController menu, UiElement list, int row)
    {
        ManageMenuInstance = menu ?? throw new ArgumentNullException(nameof(menu));
        ArgumentNullException.ThrowIfNull(list);
        string name = "Mart" + row.ToString(CultureInfo.InvariantCulture);
        // Root has to exist before the first Text call, because that helper adds its labels to it.
        Root = list.Add(new Panel(name) { Colour = MenuStyle.RowColour, Roundness = 0.15f, Size = new Vector2(0, 170) });
        martTitleTMP = Text(name + "Title", 38, new Vector2(650, 56), new Vector2(30, 20), TextAlign.Left);
        // The lock text lies over the same strip as the completion bar, the earnings and the
        // timer. UpdateMart shows either the lock text or the others, never both.
        lockInstructionTMP = Text(name + "Lock", 34, new Vector2(650, 50), new Vector2(30, 96), TextAlign.Left);
        completionImage = Root.Add(new Image(name + "Completion", "rounded") { Colour = MenuStyle.Green, Fill = ImageFill.Horizontal, Size = new Vector2(300, 22) });
        completionImage.AnchorAt(0, 0);
        completionImage.AnchoredPosition = new Vector2(30, 112);
        earningTMP = Text(name + "Earning", 38, new Vector2(130, 56), new Vector2(350, 96), TextAlign.Left);
        collectButtonTimerTMP = Text(name + "Timer", 34, new Vector2(210, 56), new Vector2(480, 96), TextAlign.Left);
        collectButton = MenuStyle.Action(Root, name + "Collect", "Collect", new Vector2(220, 80), MenuStyle.Green, 36);
        collectButton.AnchorAt(1, 0.5f);
        collectButton.AnchoredPosition = new Vector2(-256, 0);
        collectButton.Clicked += _ => OnPressCollectButton();
        martButton = MenuStyle.Action(Root, name + "Travel", "Go there", new Vector2(220, 80), MenuStyle.Yellow, 36);
        martButton.AnchorAt(1, 0.5f);
        martButton.AnchoredPosition = new Vector2(-24, 0);
        martButton.Clicked += _ => OnPressTravelButton();
        // Takes the same place as the travel button, which UpdateMart hides whenever this mark
        // shows.
        martHereObj = Text(name + "Here", 34, new Vector2(220, 50), new Vector2(-24, 0), TextAlign.Centre);
        martHereObj.AnchorAt(1, 0.5f);
        martHereObj.Text = "<b>You are here</b>";
        martNotif = MenuStyle.Badge(Root, name + "Badge");
        adsButton = MenuStyle.Action(Root, name + "Video", "x1.5", new Vector2(140, 80), MenuStyle.Yellow, 34);
        adsButton.AnchorAt(1, 0.5f);
        adsButton.AnchoredPosition = new Vector2(-490, 0);
        adsButton.Visible = false;
        adsButton.Clicked += _ => OnPressWatchAdsButton();
    }

    public ManageMenuController ManageMenuInstance { get; }

    public Panel Root { get; }

    /// <summary>
    /// Stays 0 until the first UpdateMart; the menu's RowFor finds rows by this value, not by the
    /// number given to the constructor.
    /// </summary>
    public int SceneType { get; private set; }

    public Label martTitleTMP { get; }

    public Label lockInstructionTMP { get; }

    public Image completionImage { get; }

    public Label earningTMP { get; }

    public Label collectButtonTimerTMP { get; }

    public Button collectButton { get; }

    public Button martButton { get; }

    public Label martHereObj { get; }

    public Panel martNotif { get; }

    public Button adsButton { get; }

    public int incomeAmount { get; private set; }

    public int maxIdleIncome { get; private set; }

    /// <summary>
    /// The preference key under which the stamp is kept, not the stamp itself.
    /// </summary>
    public string idleTimeStampString { get; private set; } = "";

    public double timeRemainingForCollectingIdleIncome { get; private set; } = -1;

    /// <summary>
    /// True only from just before the wallet is credited until UpdateTimeStamp has written the new
    /// stamp, so a collect arriving in between is turned away.
    /// </summary>
    public bool moneyCollected { get; private set; }

    private bool IsUnlocked { get; set; }

    private static DateTime Now => GameHost.Current?.Clock.Now.DateTime ?? default;

    /// <summary>Fills the row for store <paramref name="inputSceneType"/>.</summary>
    public void UpdateMart(int inputSceneType, string title, string lockText, bool isHere, bool isUnlocked, string notifCheckMessage, string inputIdleTimeName)
    {
        SceneType = inputSceneType;
        idleTimeStampString = inputIdleTimeName;
        // Being in a store counts as having it unlocked, even if the van that opens it is not
        // owned.
        IsUnlocked = isUnlocked || isHere;
        earningTMP.Text = "0";
        var player = ManageMenuInstance.Owner.Player;
        int done = player?.Progress.CompletionOf(inputSceneType) ?? 0;
        int total = player?.Progress.TotalOf(inputSceneType) ?? 0;
        int cap = player?.Progress.IdleIncomeCap(inputSceneType) ?? 0;
        // Works out the full income from steps done: 3 of 8 with a cap of 1,000 gives 375.
        // UpdateCollectButton copies it, so it must be set before that call.
        maxIdleIncome = IdleIncome.IncomeFor(done, total, cap);
        completionImage.FillAmount = total <= 0 ? 0f : Math.Min(1f, (float)done / total);
        martTitleTMP.Text = "<b>" + IdleIncome.TitleLine(title, done, total, isHere, IsUnlocked) + "</b>";
        lockInstructionTMP.Text = IsUnlocked ? "" : lockText;
        lockInstructionTMP.Visible = !IsUnlocked;
        completionImage.Visible = IsUnlocked;
        martHereObj.Visible = isHere;
        if (IsUnlocked)
        {
            collectButton.Visible = true;
            earningTMP.Visible = true;
            // Travel is offered only where this build has the store's scene (the coordinator refuses the rest).
            martButton.Visible = !isHere && ManageMenuInstance.Owner.CanTravelTo(inputSceneType);
            // An empty key means visits are not tracked for this store, and it counts as visited.
            // Otherwise only a stored 1 does.
            bool visited = notifCheckMessage.Length == 0 || (GamePlatform.Preferences?.GetInt(notifCheckMessage) ?? 0) == 1;
            martNotif.Visible = inputSceneType != 1 && !visited && !isHere;
            UpdateCollectButton();
        }
        else
        {
            collectButton.Visible = false;
            martButton.Visible = false;
            earningTMP.Visible = false;
            // The timer and the video button are normally set by UpdateCollectButton, which a
            // locked row does not call, so they are hidden here.
            collectButtonTimerTMP.Visible = false;
            adsButton.Visible = false;
        }
    }

    /// <summary>How long until the next income, from the stamp (mended first when it is old, missing, unreadable or ahead of the clock).</summary>
    public void UpdateCollectButton()
    {
        var prefs = GamePlatform.Preferences;
        var now = Now;
        // Without preferences there is no stamp to read, so the time remaining and the buttons
        // stay as they were.
        if (prefs is null)
        {
            return;
        }

        // The older key is the current one without its last three characters; a key of three or
        // fewer has no older form.
        string oldKey = idleTimeStampString.Length > 3 ? idleTimeStampString[..^3] : "";
        if (oldKey.Length > 0 && prefs.HasKey(oldKey))
        {
            // A stamp of the older format: income is ready at once.
            prefs.DeleteKey(oldKey);
            // Dated back one whole interval. The format drops fractions of a second, so the time
            // remaining comes out at 0 or just below: at 12:00:00.4 the stamp reads 09:00:00 and
            // -0.4 s remain.
            prefs.SetString(idleTimeStampString, IdleIncome.Stamp(now.AddSeconds(-IdleIncome.Interval)));
        }

        if (!prefs.HasKey(idleTimeStampString))
        {
            // A store seen for the first time starts its wait now and has to run the full interval
            // before it pays.
            prefs.SetString(idleTimeStampString, IdleIncome.Stamp(now));
        }

        string text = prefs.GetString(idleTimeStampString);
        if (!IdleIncome.TryReadStamp(text, out var stamp) || stamp > now)
        {
            GameHost.Current?.Log.Warning($"preference {idleTimeStampString} holds '{text}', {(IdleIncome.TryReadStamp(text, out _) ? "a time still to come" : "not a time")}; the income of store {SceneType} starts again from now");
            // The local value is replaced along with the saved one, so the sum below gives the
            // full 10,800 s without reading the preference again.
            stamp = now;
            prefs.SetString(idleTimeStampString, IdleIncome.Stamp(now));
        }

        // A stamp one hour old leaves 10800 - 3600 = 7200 s. An older one goes below 0, but the
        // income stays a single payment however long it has waited.
        timeRemainingForCollectingIdleIncome = IdleIncome.Interval - (now - stamp).TotalSeconds;
        incomeAmount = maxIdleIncome;
        earningTMP.Text = "<b>+" + incomeAmount.ToString(CultureInfo.InvariantCulture) + "</b>";
        bool ready = timeRemainingForCollectingIdleIncome <= 0;
        // A store with no steps done has an income of 0, so its button stays dead even when the
        // time is up.
        collectButton.Interactable = ready && incomeAmount > 0;
        adsButton.Visible = ready && ManageMenuInstance.Owner.Videos is not null;
        collectButtonTimerTMP.Visible = !ready;
        // Forces the label to be written again even if the new time falls in the second already
        // shown.
        _previousSeconds = -1;
        ShowTimer();
    }

    /// <summary>Per frame while the menu shows (real seconds): the timer runs down and the row turns ready at 0.</summary>
    public void Tick(float dt)
    {
        // A ready row stops counting here until a new stamp sets the time above 0 again.
        if (!IsUnlocked || timeRemainingForCollectingIdleIncome <= 0)
        {
            return;
        }

        timeRemainingForCollectingIdleIncome -= dt;
        if (timeRemainingForCollectingIdleIncome <= 0)
        {
            // The summed frame times only drive the display. At 0 the stamp and the clock are read
            // again, and if they say time is left, the countdown resumes from that figure.
            UpdateCollectButton();
        }
        else
        {
            ShowTimer();
        }
    }

    /// <summary>Collects the ready income once; the next is <see cref="IdleIncome.Interval"/> s away.</summary>
    public void OnPressCollectButton()
    {
        if (moneyCollected || timeRemainingForCollectingIdleIncome > 0 || ManageMenuInstance.Owner.Player is not { } player)
        {
            return;
        }

        moneyCollected = true;
        player.Wallet.Credit(incomeAmount, CashReason.IdleIncome);
        // The new stamp puts the time remaining back above 0, which is what stops a second press
        // from paying again.
        UpdateTimeStamp();
    }

    public void OnPressWatchAdsButton()
    {
        SoundManager.PlayTapSfx();
        if (ManageMenuInstance.Owner.Videos is { IsAvailable: true } videos && timeRemainingForCollectingIdleIncome <= 0)
        {
            // Both flags are set before the video starts, so a reward that arrives during the call
            // itself is accepted.
            _hasReceivedRewards = false;
            _isWatchingAds = true;
            GameManager.PauseGame();
            videos.StartWatchingAds(this, "ManageMenuIncome");
        }
    }

    /// <summary>1.5 times the income, rounded up (375 gives 563), once per video.</summary>
    public override void RewardPlayerAfterWatchingAds()
    {
        // Each press allows one reward: the first clears the watching flag, and a repeated
        // callback stops here.
        if (_hasReceivedRewards || !_isWatchingAds || ManageMenuInstance.Owner.Player is not { } player)
        {
            return;
        }

        _hasReceivedRewards = true;
        _isWatchingAds = false;
        moneyCollected = true;
        player.Wallet.Credit(WithVideo(incomeAmount), CashReason.IdleIncome);
        UpdateTimeStamp();
    }

    /// <summary>ceil(1.5 × income), exactly.</summary>
    public static int WithVideo(int income) => (int)Math.Ceiling(income * 1.5m);

    public void UpdateTimeStamp()
    {
        // The stamp is written before UpdateCollectButton reads it back; in the other order the
        // row would still see the old stamp and stay ready.
        GamePlatform.Preferences?.SetString(idleTimeStampString, IdleIncome.Stamp(Now));
        moneyCollected = false;
        UpdateCollectButton();
    }

    public void OnPressTravelButton()
    {
        SoundManager.PlayTapSfx();
        ManageMenuInstance.Owner.LoadScene(SceneType, true);
    }

    private void ShowTimer()
    {
        if (timeRemainingForCollectingIdleIncome <= 0)
        {
            return;
        }

        long whole = (long)Math.Ceiling(timeRemainingForCollectingIdleIncome);
        // Rounds up the same way as TimerText, so the text is rebuilt only when it would differ:
        // 7199.2 and 7200 both read "2h 00m 00s".
        if (whole != _previousSeconds)
        {
            _previousSeconds = whole;
            IdleIncome.TimerText(_timerSB, timeRemainingForCollectingIdleIncome);
            collectButtonTimerTMP.Text = _timerSB.ToString();
        }
    }

    private Label Text(string name, float size, Vector2 box, Vector2 at, TextAlign align)
    {
        // Labels let the pointer through, so they do not take presses meant for what lies beneath.
        var label = Root.Add(new Label(name, "") { FontSize = size, Colour = MenuStyle.Brown, Size = box, Align = align, BlocksPointer = false });
        label.AnchorAt(0, 0);
        label.AnchoredPosition = at;
        return label;
    }
}
