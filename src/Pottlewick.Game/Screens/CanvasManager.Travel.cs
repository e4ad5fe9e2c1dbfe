using Pottlewick.Engine;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Screens;

/// <summary>Travel to another store: the checks, the save, the fade; the store change itself is the loader's.</summary>
public sealed partial class CanvasManager : Stores.IStoreTravel
{
    /// <summary>Seconds the overlay takes to cover the screen before the store changes.</summary>
    public const float FadeDuration = 0.5f;

    private Panel? _mainOverlay;
    private float _fade = -1f;
    private int _travelTo = -1;

    /// <summary>The store requested, once the screen is covered: the scene index to load.</summary>
    public event Action<int>? TravelRequested;

    /// <summary>Why the last travel request was refused, or null.</summary>
    public string? TravelRefusal { get; private set; }

    /// <summary>A travel is under way (saved, fading): further requests are refused.</summary>
    public bool IsTravelling => _travelTo >= 0;

    /// <summary>The full-screen overlay faded in before a store change.</summary>
    public Panel? mainOverlay => _mainOverlay;

    /// <summary>
    /// The scene a store number is loaded from: stores 3 and 4 move one scene on under the
    /// <paramref name="evenBiggerK1"/> variant; store 2 has no scene of its own, and neither has any number
    /// outside 1–8 but the event stores (−1).
    /// </summary>
    public static int SceneIndexFor(int store, bool evenBiggerK1) => store switch
    {
        1 => 1,
        3 => evenBiggerK1 ? 4 : 3,
        4 => evenBiggerK1 ? 5 : 4,
        >= 5 and <= 8 => store,
        Events.EventStores.Easter => store,
        _ => -1,
    };

    /// <summary>The store the next-store mat leads to from <paramref name="store"/>; 0 where it leads nowhere.</summary>
    public static int NextMartFrom(int store, bool evenBiggerK1)
    {
        if (store == 1)
        {
            return evenBiggerK1 ? 4 : 3;
        }

        if (evenBiggerK1)
        {
            return store switch
            {
                4 => 5,
                5 => 6,
                _ => 0,
            };
        }

        return store is 3 or 4 or 5 ? store + 1 : 1;
    }

    /// <summary>
    /// Travels to <paramref name="sceneTypeToLoad"/>: refused before anything is saved or faded when the
    /// store has no scene in this build, or a travel is already under way; otherwise the car sound (when
    /// asked), the whole game saved, the overlay faded in over <see cref="FadeDuration"/> s, and then
    /// <see cref="TravelRequested"/> with the scene to load. True when the travel started.
    /// </summary>
    public bool LoadScene(int sceneTypeToLoad, bool shouldPlayCarSFX)
    {
        if (IsTravelling)
        {
            TravelRefusal = "a travel is already under way";
            return false;
        }

        int index = SceneIndexFor(sceneTypeToLoad, evenBiggerK1: false);
        if (!CanTravelTo(sceneTypeToLoad))
        {
            TravelRefusal = index < 0 ? $"store {sceneTypeToLoad} has no scene" : $"store {sceneTypeToLoad} is not in this build";
            Log.Warning($"travel to {TravelRefusal}; staying here");
            return false;
        }

        TravelRefusal = null;
        if (shouldPlayCarSFX && Player is { } p)
        {
            SoundManager.PlayCarDrivingAway(p.Object.Position);
        }

        Scene.FindComponent<ProgressManager>(includeInactive: true)?.SaveGame();

        // The boosters' time left goes with the player; the next store starts them again.
        Stores.BoosterHandOver.Leave(Scene);
        _travelTo = index;
        _fade = 0f;
        if (_mainOverlay is null)
        {
            var canvas = Ui.Add(new ScreenCanvas("Overlay") { SortOrder = 50 });
            _mainOverlay = canvas.Add(new Panel("MainOverlay") { Colour = new Colour(0.16f, 0.12f, 0.1f), Roundness = 0 });
            _mainOverlay.Stretch();
        }

        _mainOverlay.Alpha = 0f;
        _mainOverlay.Visible = true;
        return true;
    }

    /// <summary>This build has a scene for store <paramref name="store"/> to travel to.</summary>
    public bool CanTravelTo(int store)
    {
        int index = SceneIndexFor(store, evenBiggerK1: false);
        return index >= 0 && Host.Catalog.Contains(index);
    }

    /// <summary>Null when the van can take the player to <paramref name="store"/>; otherwise why not, for the player.</summary>
    public string? WhyNot(int store) =>
        IsTravelling ? "You are already on your way." : CanTravelTo(store) ? null : Stores.StoreTravelDesk.NotOpenYet(store);

    /// <summary>The van has driven off to <paramref name="store"/>: saved, faded, then opened.</summary>
    public void GoTo(int store) => LoadScene(store, false);

    /// <summary>The next-store mat was bought: on to the store it leads to (no car sound: the van drives off).</summary>
    public bool GoToNextMart()
    {
        int next = NextMartFrom(sceneType, evenBiggerK1: false);
        return next != 0 && LoadScene(next, false);
    }

    private void TickTravel(float dt)
    {
        if (_fade < 0f || _mainOverlay is null)
        {
            return;
        }

        _fade += dt;
        _mainOverlay.Alpha = Math.Min(1f, _fade / FadeDuration);
        if (_fade >= FadeDuration)
        {
            _fade = -1f;
            GameManager.TurnOffWorldCanvas();
            int index = _travelTo;
            TravelRequested?.Invoke(index);
            Stores.StoreTravelDesk.Open(index);
        }
    }
}
