using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// Shipped stores opened for their tests, each seed in a data directory of its own under one temp folder
/// (deleted on dispose), and the checks every store's tests make of them.
/// </summary>
internal sealed class ShippedStoreSessions(string prefix) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), prefix, Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Store <paramref name="store"/> of <paramref name="content"/> (the shipped content when null), the bot at the stick if asked.</summary>
    public StoreSession Open(int store, MemoryLog log, bool autoplay, ulong seed = 1, string? content = null)
    {
        var clock = new ManualClock();
        string data = Path.Combine(_root, "data", seed.ToString(CultureInfo.InvariantCulture));
        var session = new StoreSession(data, content ?? ContentLocator.Find()!, store, new FakeServices(clock, log).Set, log, clock, seed);
        if (autoplay)
        {
            session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        }

        return session;
    }

    /// <summary>The coins lying on the floor at the start buy the <paramref name="opening"/> mats, so the store can never start stuck.</summary>
    public static void AssertStartCoinsPayFor(StoreSession session, params string[] opening)
    {
        int coins = session.Progress!.initialCashList.Count(c => c.ActiveInHierarchy);
        int price = opening.Sum(name => session.UnlockMats.Single(m => m.Object.Name == name).objectTypeReq);
        Assert.True(coins >= price, $"{coins} start coins for an opening of {price}");
    }

    /// <summary>Plays on a minute at a time until every mat and step is done or two hours have passed: the minutes played.</summary>
    public static int PlayToTheEnd(StoreSession session)
    {
        int minutes = 0;
        for (; minutes < 120 && !(session.Complete && session.Steps.Done == session.Steps.Total); minutes++)
        {
            session.Run(60 * 60);
        }

        return minutes;
    }

    /// <summary>Every one of <paramref name="kinds"/> was sold at least once.</summary>
    public static void AssertSold(StoreSession session, IEnumerable<MyObjectType> kinds)
    {
        var sold = session.Scene!.FindComponent<MyObjectManager>()!.objectTypeSoldList;
        foreach (var kind in kinds)
        {
            Assert.True(sold[(int)kind] > 0, $"no {kind} sold");
        }
    }

    /// <summary>
    /// The bot lets go, what is in flight lands, and the items are counted twice a second apart, as `simulate`
    /// counts them: the items lost.
    /// </summary>
    public static int ItemsLostOnLeaving(StoreSession session)
    {
        var census = new ItemCensus();
        census.Take(session.Scene!);
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60);
        return census.Take(session.Scene!);
    }
}
