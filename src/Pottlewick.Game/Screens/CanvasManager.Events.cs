using System.Numerics;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Events;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Screens;

/// <summary>The seasonal event: a HUD button, shown while the event runs, opens its menu (made on first use).</summary>
public sealed partial class CanvasManager
{
    private EventMenuController? _eventMenu;
    private int _eventCheckIn;
    private DateTime _eventEnds;

    /// <summary>The event menu's button; null when the content names no event.</summary>
    public EventMenuButton? eventMenuButton { get; private set; }

    public EventMenuController? eventMenuInstance => _eventMenu;

    /// <summary>Opens the event menu, its rows and countdown worked out afresh.</summary>
    public void OnPressEventMenuButton()
    {
        if (GameManager.instance?.seasonalEvents is not { Event: not null } dates)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _eventMenu ??= new EventMenuController(this, dates);
        _eventMenu.ShowMenu();
    }

    private void StartEvents()
    {
        if (EventStores.IsEventStore(sceneType))
        {
            // The map's badge on the event row goes once the player has been here (by the map or a link).
            GamePlatform.Preferences?.SetInt(Upgrades.MapMenuController.EasterVisitedKey, 1);
        }

        if (GameManager.instance?.seasonalEvents is not { Event: { } running } dates)
        {
            return;
        }

        // Read once: the end never changes while a store runs (a date not in its form has already passed).
        _eventEnds = Content.SeasonalEventDates.TryParse(dates.EndOf(running.Season), out var end) ? end : DateTime.MinValue;
        var button = new EventMenuButton(Hud, "EventButton", running.Season == PrizeSeason.Easter ? "Easter" : "Valentine", new Vector2(280, 96));
        button.Button.AnchorAt(1, 0);
        button.Button.Clicked += _ => OnPressEventMenuButton();
        _buttons.Add(button);
        eventMenuButton = button;
        ShowEventButtonWhileRunning();
    }

    // About once a second: the button goes once the event has closed.
    private void TickEvents()
    {
        if (eventMenuButton is null || --_eventCheckIn > 0)
        {
            return;
        }

        _eventCheckIn = 60;
        ShowEventButtonWhileRunning();
    }

    private void ShowEventButtonWhileRunning()
    {
        if (eventMenuButton is not null)
        {
            eventMenuButton.Button.Visible = Host.Clock.Now.DateTime < _eventEnds;
        }
    }
}
