/*
 * Takes a car's phone order through to its payout menu and checks what is paid when the reward
 * video is finished, closed early or skipped. Each test builds its own Store, whose Complete
 * method brings in the car, delivers the ordered item and returns the finished mat. The test then
 * presses a button on the phone order menu, makes the fake ad network answer, and steps the scene
 * before reading the time scale, ad timer and paid amount.
 */
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>The phone order's offer to triple its payout, played by the ads the store's screens run.</summary>
public sealed class PhoneOrderVideoTests
{
    private sealed class Store : IDisposable
    {
        /// <summary>
        /// Property initializers run before this body, so Fake already exists when it becomes the
        /// ads service. It is set before the screens attach, and the last step gives them a frame.
        /// </summary>
        public Store()
        {
            S = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0, realFixtures: true, extraTemplates: [TestStore.ContentTemplates("visitors.yaml")]);
            S.Step();
            S.Services.Set.Ads = Fake;
            var v = S.Manager.Visitors;
            v.carAgentPrefab = "Car";
            var point = S.Scene.CreateObject("CarPoint");
            point.Position = new Vector3(-20, 0, 20);
            v.carPoint = point;
            Screens = CanvasManager.Attach(S.Scene, new UiTree(1920, 1080));
            S.Step();
        }

        public CustomersTestStore S { get; }

        public FakeAdNetwork Fake { get; } = new();

        public CanvasManager Screens { get; }

        public MatCar Complete()
        {
            Assert.True(S.Manager.Visitors.SpawnNewCar());
            var mat = S.Manager.Visitors.CurrentCar!.MyMatCar!;
            mat.UseOrder([MyObjectType.Tomato], [1]);
            // Waits 0.2 s longer than the arrival takes, so the car is in place before the menu
            // opens and the item is handed over.
            S.StepSeconds(CarAgentController.ArriveDuration + 0.2);
            S.Manager.Visitors.PhoneOrders.Open(fromButton: false);
            Assert.True(mat.CheckSlot(MyObjectType.Tomato));
            mat.ReceiveInput(S.Hub.GetPooledObject(MyObjectType.Tomato)!, false);
            S.StepSeconds(0.5);
            return mat;
        }

        public void Dispose()
        {
            // ResetVariants is a static call, so what it resets is not owned by this store and
            // disposing the store alone would not cover it.
            S.Dispose();
            MyZephyr.ResetVariants();
        }
    }

    [Fact]
    public void The_video_plays_through_the_ads_with_the_game_paused_and_its_reward_triples_the_payout_and_puts_the_next_ad_break_a_full_interval_away()
    {
        using var store = new Store();
        var ads = MyAdsManager.instance!;
        var menu = store.S.Manager.Visitors.PhoneOrders;
        Assert.Same(ads, store.Screens.Videos);
        Assert.Same(ads, menu.Videos);

        var mat = store.Complete();
        int payout = PhoneOrderMenuController.PayoutFor(mat.calculatedRewardAmount);
        Assert.True(menu.adsButtonInteractable);
        double before = ads.currentTimer;
        // Without a timer that has visibly run, the later reading below 0.1 would not prove a
        // reset.
        Assert.True(before > 1, $"the ad timer ran only {before} s");

        Assert.True(menu.OnPressWatchAdsButton());
        Assert.Equal(["PhoneOrder"], store.Fake.VideosShown);
        Assert.Equal(0, store.S.Host.Time.TimeScale);

        store.Fake.FinishVideo();
        store.S.Step();
        Assert.Equal(1, store.S.Host.Time.TimeScale);
        Assert.True(ads.currentTimer < 0.1, $"the ad timer still reads {ads.currentTimer} s after the video");

        // The same reward raised again by the network pays nothing more.
        store.Fake.RaiseRewarded("PhoneOrder");
        store.S.StepSeconds(2);
        // Paid is compared with exactly three payouts, so a second grant for the repeated reward
        // would show up here.
        Assert.Equal(payout * 3, menu.Paid);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_resumes_the_game_and_the_offer_can_be_taken_again_or_collect_pays_the_plain_payout()
    {
        using var store = new Store();
        var menu = store.S.Manager.Visitors.PhoneOrders;
        var mat = store.Complete();
        int payout = PhoneOrderMenuController.PayoutFor(mat.calculatedRewardAmount);

        Assert.True(menu.OnPressWatchAdsButton());
        store.Fake.RaiseClosed();
        store.S.Step();
        Assert.Equal(1, store.S.Host.Time.TimeScale);
        Assert.Equal(0, menu.Paid);
        store.S.Step();
        Assert.True(menu.adsButtonInteractable);

        // Collecting after the abandoned video must give one payout, which shows that the closed
        // video left no tripling behind.
        Assert.True(menu.OnPressCollectButton());
        store.S.StepSeconds(2);
        Assert.Equal(payout, menu.Paid);
    }
}
