using System.Globalization;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The way between stores where no screen coordinator is up (headless sessions); with the screens up the
/// coordinator takes its place and adds the fade. A store can be reached when this build has its scene;
/// going there saves every file and opens it through the loading view (or directly, with no loading view
/// up). Store 2 has no scene of its own, so the van of store 1 drives on to store 3.
/// </summary>
public sealed class StoreTravelDesk : IStoreTravel
{
    [ThreadStatic]
    private static IStoreTravel? t_current;

    /// <summary>The travel the game uses on this thread (this desk unless something else was put in its place).</summary>
    public static IStoreTravel Current
    {
        get => t_current ??= new StoreTravelDesk();
        set => t_current = value;
    }

    /// <summary>The store the van of <paramref name="store"/> drives to (the screen coordinator's map of the stores).</summary>
    public static int NextStoreOf(int store) => Screens.CanvasManager.NextMartFrom(store, evenBiggerK1: false);

    /// <summary>What the player is told at a van whose store this build does not have.</summary>
    public static string NotOpenYet(int store) => string.Format(
        CultureInfo.InvariantCulture,
        "Store {0} is not open yet. The van will take you there in a later version of the game; everything here is kept.",
        store);

    /// <summary>The van of <paramref name="fromStore"/> was boarded: null when it can go, else what the player is told.</summary>
    public static string? WhyNotNextStore(int fromStore) => Current.WhyNot(NextStoreOf(fromStore));

    /// <summary>The van of <paramref name="fromStore"/> has driven off.</summary>
    public static void GoToNextMart(int fromStore) => Current.GoTo(NextStoreOf(fromStore));

    public string? WhyNot(int store)
    {
        var host = GameHost.Current;
        if (host is not null && store != (int)MySceneType.LoadingScene && host.Catalog.Contains(store))
        {
            return null;
        }

        return NotOpenYet(store);
    }

    public void GoTo(int store)
    {
        if (WhyNot(store) is not null || GameHost.Current is not { } host)
        {
            return;
        }

        var progress = host.ActiveScene?.FindComponent<ProgressManager>(includeInactive: true);
        progress?.SaveAllFiles();
        BoosterHandOver.Leave(host.ActiveScene);
        Open(store);
    }

    /// <summary>Opens <paramref name="store"/>'s scene, saved already: through the loading view, or directly with none up.</summary>
    public static void Open(int store)
    {
        if (GameHost.Current is not { } host)
        {
            return;
        }

        if (GameSingleton.instance?.loadinScreenInstance is { IsDestroyed: false } loading)
        {
            loading.LoadSceneWithIndex(store, shouldSetZephyrToTrue: true);
        }
        else
        {
            host.LoadScene(store);
        }
    }
}
