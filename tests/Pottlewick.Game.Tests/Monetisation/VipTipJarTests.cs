/*
 * Checks the tip jar that appears at a VIP's seat after a payment, from its place and label to the
 * coins it pays out or lets lapse. Both tests build an AdsStore, take the jars, a seat and a VIP
 * from its scene through Parts, and offer a tip through Pay. RunSeconds moves the store on, so the
 * waits in a test add up from the offer and decide what the jar shows.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Monetisation;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>The tip jar a paying VIP leaves in store 1: where it stands, what its video pays, and how it goes.</summary>
public sealed class VipTipJarTests
{
    private static (VipTipJars Jars, TableSlotController Seat, CustomerAgentVIP Vip) Parts(AdsStore store)
    {
        var scene = store.Session.Scene!;
        var jars = scene.FindComponent<VipTipJars>(includeInactive: true)!;
        var seats = new List<TableSlotController>();
        scene.FindComponents(seats, includeInactive: true);
        // The VIP is spawned and switched off at once; the tests need it just as the payer they
        // hand to OfferVipTip.
        var vipObject = scene.Instantiate("CustomerVIP")!;
        vipObject.SetActive(false);
        return (jars, seats[0], vipObject.GetComponent<CustomerAgentVIP>()!);
    }

    /// <summary>
    /// Runs on for half a second after the offer, and that half second already counts towards the
    /// jar's 60.
    /// </summary>
    private static void Pay(AdsStore store, CustomerAgentVIP vip, TableSlotController seat, int amount)
    {
        store.Session.Customers!.Visitors.OfferVipTip(vip, seat, amount);
        store.RunSeconds(0.5);
    }

    [Fact]
    public void A_paying_vip_leaves_a_jar_by_its_seat_whose_video_pays_what_the_vip_paid_once_and_leaves_the_hud_offer_alone()
    {
        using var store = new AdsStore();
        var (jars, seat, vip) = Parts(store);
        // The HUD offer runs for 120 s, longer than this test, so it could go early just because
        // the jar's video, shown under the same "ExtraCash" name, had used it up.
        store.Boosters.TurnOnButton(MatRVType.ExtraCash, 120);
        Pay(store, vip, seat, 60);

        var jar = Assert.Single(jars.Jars);
        Assert.True(jar.IsShown);
        var slot = seat.vipCashBagSlot!.Position;
        Assert.Equal(new Vector2(slot.X, slot.Z), new Vector2(jar.Object.Position.X, jar.Object.Position.Z));
        Assert.Equal(seat.Object.Position.Y, jar.Object.Position.Y, 3);
        Assert.Equal("VIP tip +60 coins  60s", jar.Label!.Text);
        Assert.IsType<CWVIPTipCash>(jar.Label);
        Assert.Equal((1, 60, 60), (jars.TipsOffered, jars.TipCoinsOffered, jars.TipCoinsOnOffer));

        int cash = store.Player.Wallet.Amount;
        store.Player.Object.Position = jar.Object.Position;
        store.RunSeconds(2.7);
        Assert.Equal(["ExtraCash"], store.Fake.VideosShown);
        Assert.Equal(0, store.TimeScale);
        Assert.True(store.Boosters.CheckIfExtraCashActive());

        store.Fake.FinishVideo();
        store.RunSeconds(0.5);
        // A second reward for the same video: the wallet must still stand at 60 above its start,
        // not 120.
        store.Fake.RaiseRewarded("ExtraCash");
        store.RunSeconds(0.5);
        Assert.Equal(cash + 60, store.Player.Wallet.Amount);
        Assert.False(jar.IsShown);
        Assert.Equal(1, store.TimeScale);
        Assert.Equal((1, 60, 0, 0), (jars.TipsPaid, jars.TipCoinsPaid, jars.TipsExpired, jars.TipCoinsOnOffer));
        Assert.True(store.Boosters.CheckIfExtraCashActive());
    }

    [Fact]
    public void An_unwatched_jar_bobs_and_turns_goes_after_a_minute_unpaid_and_the_next_vip_s_jar_is_the_same_one()
    {
        using var store = new AdsStore();
        var (jars, seat, vip) = Parts(store);
        Pay(store, vip, seat, 44);
        var jar = Assert.Single(jars.Jars);
        var model = jar.tipJarTransform!;

        // Half a second in, it is half-way up and a sixth of the way round; a second later half-way down.
        float rest = 1.0f;
        Assert.Equal(rest + MatVIPCashBag.BobHeight * 0.5f, model.LocalPosition.Y, 0.01f);
        // W of a rotation is the cosine of half its angle, so twice the arc cosine gives the turn,
        // here 60 degrees. The clamp keeps a W rounded past 1 from making the result NaN.
        Assert.Equal(MathF.Tau / 6, 2 * MathF.Acos(Math.Clamp(model.LocalRotation.W, -1, 1)), 0.01f);
        store.RunSeconds(1);
        Assert.Equal(rest + MatVIPCashBag.BobHeight * 0.5f, model.LocalPosition.Y, 0.01f);

        int cash = store.Player.Wallet.Amount;
        // The jar is now 0.5 + 1 + 58.4 = 59.9 s old, and its label rounds the last tenth up to
        // 1s. The next half second takes it past 60.
        store.RunSeconds(58.4);
        Assert.True(jar.IsShown);
        Assert.Equal("VIP tip +44 coins  1s", jar.Label!.Text);
        store.RunSeconds(0.5);
        Assert.False(jar.IsShown);
        Assert.Equal(cash, store.Player.Wallet.Amount);
        Assert.Equal((0, 1, 44, 0), (jars.TipsPaid, jars.TipsExpired, jars.TipCoinsExpired, jars.TipCoinsOnOffer));

        Pay(store, vip, seat, 30);
        Assert.Same(jar, Assert.Single(jars.Jars));
        Assert.True(jar.IsShown);
        Assert.Equal("VIP tip +30 coins  60s", jar.Label!.Text);
    }
}
