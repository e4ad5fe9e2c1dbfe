using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Events;

/// <summary>
/// The seasonal event's menu: one row per prize, each asking for a number of items of one kind sold (in any
/// store), claimable once for its cash or the event's hat; the time left until the event closes; and a
/// button that travels to the event's store. Only <see cref="claimed"/> is saved, under the event's save
/// key in the "Event" file (read once from the old "SaveFile" when the event file lacks it), and each prize's
/// claimed state is mirrored in the preferences as "Valentine0", "Valentine1", ….
/// A claim is accepted only while the event runs, for a reached goal not yet claimed; a hat prize only once
/// the hat service has given the hat, so a prize is never marked done with nothing given.
/// Lifecycle: made by the coordinator on first use (the claims are loaded then) → <see cref="ShowMenu"/>
/// works the rows and the countdown out again → <see cref="Tick"/> counts down while shown.
/// </summary>
public sealed class EventMenuController : MenuController
{
    /// <summary>Base name of the save file the claims live in.</summary>
    public const string EventFileName = "Event";

    /// <summary>The preference mirror of prize i is this followed by i in decimal.</summary>
    public const string MirrorKeyPrefix = "Valentine";

    public const string HatNotGivenTitle = "Hat not given yet";

    public const string EventOverTitle = "The event is over";

    private readonly ClaimRecord _record = new();
    private readonly SavedFields _saved;
    private readonly StringBuilder _timerSB = new();
    private readonly SeasonalEvent _event;
    private readonly EventPrize[] _prizes;

    public EventMenuController(CanvasManager owner, SeasonalEventDates dates)
        : base(owner, "EventMenu", 10)
    {
        ArgumentNullException.ThrowIfNull(dates);
        _event = dates.Event ?? throw new ArgumentException("the content names no event", nameof(dates));
        _prizes = [.. _event.Prizes];
        _saved = new SavedFields(_record);
        eventSceneType = _event.Store;
        saveKeyName = _event.SaveKey;
        season = _event.Season;
        endDateString = dates.EndOf(_event.Season);
        objectTypeList = new MyObjectType[_prizes.Length];
        goalList = new int[_prizes.Length];
        prizeTypes = new PrizeType[_prizes.Length];
        cashPrize = new int[_prizes.Length];
        claimed = new bool[_prizes.Length];
        for (int i = 0; i < _prizes.Length; i++)
        {
            objectTypeList[i] = _prizes[i].Item;
            goalList[i] = _prizes[i].Goal;
            prizeTypes[i] = _prizes[i].Type;
            cashPrize[i] = _prizes[i].Cash;
        }

        var (shade, card) = MenuStyle.Card(Canvas, "EventMenu", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "EventTitle", season == PrizeSeason.Easter ? "Easter Egg Hunt" : "Valentine's Hearts");
        var close = MenuStyle.Close(card, "EventClose");
        close.Clicked += _ => OnPressCloseButton();
        countdownTimerTMP = card.Add(new Label("EventCountdown", "") { FontSize = 36, Colour = MenuStyle.Brown, Size = new Vector2(900, 48) });
        countdownTimerTMP.AnchorAt(0.5f, 0);
        countdownTimerTMP.AnchoredPosition = new Vector2(0, 112);
        var list = card.Add(new ScrollList("EventPrizes") { Colour = new Colour(0, 0, 0, 0), Spacing = 10 });
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.Pivot = new Vector2(0.5f, 1);
        // Pivot at the bottom: the rows run from 166 below the card's top to 206 above its bottom.
        list.AnchoredPosition = new Vector2(0, -206);
        list.Size = new Vector2(-80, -372);
        prizeHolderList = new PrizeHolderController[_prizes.Length];
        for (int i = 0; i < _prizes.Length; i++)
        {
            prizeHolderList[i] = new PrizeHolderController(list, "EventPrize" + i.ToString(CultureInfo.InvariantCulture));
        }

        infoNewUserObj = card.Add(new Label("EventInfo", season == PrizeSeason.Easter ? "<b>Sell eggs at the Easter Market to fill the bars!</b>" : "<b>Sell in the event store to fill the bars!</b>") { FontSize = 32, Colour = MenuStyle.Brown, Size = new Vector2(700, 44), Align = TextAlign.Left });
        infoNewUserObj.AnchorAt(0, 1);
        infoNewUserObj.AnchoredPosition = new Vector2(44, -74);
        goToEventButtonObj = MenuStyle.Action(card, "EventGo", season == PrizeSeason.Easter ? "To the Easter Market" : "To the event store", new Vector2(400, 84), MenuStyle.Green, 34);
        goToEventButtonObj.AnchorAt(1, 1);
        goToEventButtonObj.AnchoredPosition = new Vector2(-40, -74);
        goToEventButtonObj.Clicked += _ => OnPressGoToEventButton();
        LoadData();
    }

    /// <summary>The store the travel button opens.</summary>
    public int eventSceneType { get; }

    public PrizeSeason season { get; }

    public PrizeHolderController[] prizeHolderList { get; }

    public MyObjectType[] objectTypeList { get; }

    public int[] goalList { get; }

    public PrizeType[] prizeTypes { get; }

    public int[] cashPrize { get; }

    /// <summary>One per prize, whatever length the saved list had.</summary>
    public bool[] claimed { get; }

    public Button goToEventButtonObj { get; }

    public Label infoNewUserObj { get; }

    public Label countdownTimerTMP { get; }

    public double timeRemainingInSeconds { get; private set; }

    /// <summary>The countdown's whole seconds when its label was last written.</summary>
    public int previousSeconds { get; private set; } = -1;

    public string saveKeyName { get; }

    /// <summary>The day the event closes, "yyyy/MM/dd" (midnight as it begins).</summary>
    public string endDateString { get; }

    public string saveFileName => EventFileName;

    /// <summary>Why the last claim was refused, or null when it was accepted.</summary>
    public string? ClaimRefusal { get; private set; }

    /// <summary>
    /// The claims from the event file (or the old single file). A saved list of another length than the
    /// prizes fills what it can: prizes beyond it are unclaimed, entries beyond the prizes are dropped.
    /// </summary>
    public void LoadData()
    {
        _record.claimed.Clear();
        SavedRecords.Load(saveFileName, saveKeyName, _saved);
        Array.Clear(claimed);
        int n = Math.Min(claimed.Length, _record.claimed.Count);
        for (int i = 0; i < n; i++)
        {
            claimed[i] = _record.claimed[i];
        }
    }

    /// <summary>Writes the claims and puts the event file on storage; a failure shows "Save Failed" (the claims stay cached for the next save).</summary>
    public void SaveGame()
    {
        _record.claimed.Clear();
        _record.claimed.AddRange(claimed);
        SavedRecords.Save(saveFileName, saveKeyName, _saved);
        SavedRecords.WriteFile(saveFileName);
    }

    public override void ShowMenu()
    {
        UpdateButtons();
        UpdateTimer();
        UpdateProgress();
        base.ShowMenu();
    }

    /// <summary>In the event's store the travel button and the newcomer's note are not needed.</summary>
    public void UpdateButtons()
    {
        bool here = (GameManager.instance?.sceneIndex ?? 0) == eventSceneType;
        goToEventButtonObj.Visible = !here && Owner.CanTravelTo(eventSceneType);
        infoNewUserObj.Visible = !here;
    }

    /// <summary>Each row: items of its kind sold against its goal, claimed or not (mirrored in the preferences), its prize.</summary>
    public void UpdateProgress()
    {
        // The countdown shown and the clock both say the event still runs.
        bool open = timeRemainingInSeconds > 0 && GetRemainingTimer() > 0;
        for (int i = 0; i < prizeHolderList.Length; i++)
        {
            var row = prizeHolderList[i];
            row.eventMenuInstance = this;
            row.index = i;
            row.UpdateGoal(objectTypeList[i], goalList[i], _prizes[i].Label);
            row.UpdateProgress(Sold(i), goalList[i]);
            row.UpdateClaimButton(claimed[i]);
            GamePlatform.Preferences?.SetBool(MirrorKey(i), claimed[i]);
            if (prizeTypes[i] == PrizeType.Cash)
            {
                row.UpdateCash(cashPrize[i]);
            }
            else
            {
                row.cashTMP.Text = season == PrizeSeason.Easter ? "<b>Easter hat</b>" : "<b>Valentine hat</b>";
            }

            // After the end nothing more can be claimed.
            row.claimButton.Interactable &= open;
        }
    }

    /// <summary>Time left from the end date and the clock; the label written afresh.</summary>
    public void UpdateTimer()
    {
        timeRemainingInSeconds = GetRemainingTimer();
        previousSeconds = -1;
        WriteCountdown();
    }

    /// <summary>Seconds from now until the end date (midnight as it begins); a date not in the form "yyyy/MM/dd" counts as over.</summary>
    public double GetRemainingTimer() =>
        SeasonalEventDates.TryParse(endDateString, out var end) ? (end - Owner.Host.Clock.Now.DateTime).TotalSeconds : -1;

    /// <summary>
    /// Claims prize <paramref name="index"/>: refused (<see cref="ClaimRefusal"/> says why) outside the
    /// prizes, once claimed, before its goal, after the event's end, or — for a hat — when no hat could be
    /// given. Otherwise the cash is given or the hat unlocked, the claim saved, and the row shows it claimed.
    /// </summary>
    public bool ClaimButton(int index)
    {
        SoundManager.PlayTapSfx();
        ClaimRefusal = WhyNotClaim(index);
        if (ClaimRefusal is null && prizeTypes[index] == PrizeType.Hat && PrizeHats.Current?.UnlockEventHat(season) != true)
        {
            ClaimRefusal = "the hat could not be given";
            GameManager.ShowInformation(HatNotGivenTitle, "Your hat could not be given just now. The prize stays here for you: try again later.");
        }

        if (ClaimRefusal is not null)
        {
            if (ClaimRefusal == EventOverTitle)
            {
                GameManager.ShowInformation(EventOverTitle, "This event has closed: its prizes can no longer be claimed.");
            }

            UpdateProgress();
            return false;
        }

        claimed[index] = true;
        SaveGame();
        if (prizeTypes[index] == PrizeType.Cash)
        {
            Owner.Player?.Wallet.Credit(cashPrize[index], CashReason.Gift);
        }

        GamePlatform.Preferences?.SetBool(MirrorKey(index), true);
        prizeHolderList[index].UpdateClaimButton(true);
        return true;
    }

    /// <summary>Tap sound, travel to the event's store, and the menu goes.</summary>
    public void OnPressGoToEventButton()
    {
        SoundManager.PlayTapSfx();
        Owner.LoadScene(eventSceneType, true);
        Hide();
    }

    /// <summary>Per frame while shown: the countdown runs down and its label changes with the whole seconds; at the end the claims close.</summary>
    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!IsShown || timeRemainingInSeconds <= 0)
        {
            return;
        }

        timeRemainingInSeconds -= dt;
        if (timeRemainingInSeconds <= 0)
        {
            UpdateProgress();
        }

        WriteCountdown();
    }

    public static string MirrorKey(int index) => MirrorKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    private int Sold(int i) => MyObjectManager.instance?.GetNumberOfObjectSold(objectTypeList[i]) ?? 0;

    private string? WhyNotClaim(int index)
    {
        if (index < 0 || index >= claimed.Length)
        {
            return "there is no such prize";
        }

        if (claimed[index])
        {
            return "the prize is already claimed";
        }

        if (GetRemainingTimer() <= 0)
        {
            return EventOverTitle;
        }

        return Sold(index) < goalList[index] ? "the goal is not reached yet" : null;
    }

    private void WriteCountdown()
    {
        int whole = (int)Math.Ceiling(Math.Max(0, timeRemainingInSeconds));
        if (whole == previousSeconds)
        {
            return;
        }

        previousSeconds = whole;
        if (timeRemainingInSeconds <= 0)
        {
            countdownTimerTMP.Text = "<b>The event is over</b>";
            return;
        }

        IdleIncome.TimerText(_timerSB, timeRemainingInSeconds);
        countdownTimerTMP.Text = "Ends in " + _timerSB.ToString();
    }

    /// <summary>The saved part of the menu: which prizes are claimed, in prize order.</summary>
    private sealed class ClaimRecord
    {
        [Saved]
        public List<bool> claimed = [];
    }
}
