using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1 played by the bot for an hour with its visitors: thieves, drive-in cars and (under their variant) VIPs and their tip jars.</summary>
public sealed class StoreOneVisitorsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-visitor-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ActivateVIP.customerVIPVariant = false;
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void An_hour_of_store_1_with_visitors_loses_no_item_and_every_stolen_coin_is_accounted_for()
    {
        ActivateVIP.customerVIPVariant = true;
        var log = new MemoryLog();
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));
        using var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        var census = new ItemCensus();
        int lost = 0;
        for (int second = 0; second < 60 * 60; second++)
        {
            // The wall clock moves with the game, so phone orders run out as they would.
            session.Run(60);
            clock.Advance(TimeSpan.FromSeconds(1));

            // A thief comes only for coins left on a counter with nobody by it, so a quick bot can go an hour without
            // one: ten minutes before the end one is sent in, if none has come, for the bot to run down.
            if (second == 50 * 60 && session.Customers!.Visitors is { ThievesCaught: 0, ThievesEscaped: 0, CurrentThief: null } quiet)
            {
                Assert.True(quiet.Bring("thief"), "no counter to send a thief to");
            }

            if (second % 10 == 0)
            {
                lost += census.Take(session.Scene!);
            }
        }

        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60 * 5);
        lost += census.Take(session.Scene!);
        session.Run(60);
        lost += census.Take(session.Scene!);
        Assert.Equal(0, lost);

        var v = session.Customers!.Visitors;
        Assert.True(v.ThievesCaught >= 1, $"the bot caught no thief in an hour ({v.ThievesEscaped} escaped)");
        Assert.True(v.PhoneOrdersPaid >= 1, "no phone order was paid in an hour");
        Assert.True(v.VipsServed >= 1, "no VIP paid in an hour");

        // Every coin a thief took: gathered back into the wallet after a catch, or gone with an escaped thief.
        int gathered = session.Player!.Wallet.CreditedFor(CashReason.ThiefCoin);
        Assert.Null(v.CurrentThief);
        Assert.Equal(v.CoinsStolen, gathered + v.CoinsGone);

        // Every VIP who paid left a tip jar worth what it paid; each tip was cashed in by a video, went unpaid,
        // or is still out in a jar that shows it.
        var tips = session.Scene!.FindComponent<VipTipJars>(includeInactive: true)!;
        Assert.Equal((v.VipsServed, v.VipCash), (tips.TipsOffered, tips.TipCoinsOffered));
        Assert.Equal(tips.TipsOffered, tips.TipsPaid + tips.TipsExpired + tips.Jars.Count(j => j.IsShown));
        Assert.Equal(tips.TipCoinsOffered - tips.TipCoinsPaid - tips.TipCoinsExpired, tips.Jars.Where(j => j.IsShown).Sum(j => j.extraCash));

        // Every phone order's payout and every cashed tip reached the wallet once.
        Assert.Equal(v.PhoneOrderCash + tips.TipCoinsPaid, session.Player.Wallet.CreditedFor(CashReason.Gift));

        // Every coin customers and VIPs paid is in the wallet, still on a cash mat or counter desk, or was stolen.
        int onDesks = 0;
        var counters = new List<CashierController>();
        session.Scene!.FindComponents(counters, includeInactive: true);
        foreach (var counter in counters)
        {
            onDesks += counter.cashAmountOnDesk;
        }

        var tableMats = new List<MatCashTableOutputController>();
        session.Scene.FindComponents(tableMats, includeInactive: true);
        int onTables = tableMats.Sum(m => m.CoinCount);
        int collected = session.Player.Wallet.CreditedFor(CashReason.CashMat) + session.Player.Wallet.CreditedFor(CashReason.Checkout);
        Assert.Equal(session.Customers.storeSales, collected + onDesks + onTables + v.CoinsStolen);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
