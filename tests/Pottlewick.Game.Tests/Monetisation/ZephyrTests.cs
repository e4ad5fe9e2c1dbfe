/*
 * Checks how MyZephyr settles the test variants from remote values, the test menu's preferences or
 * a timeout, and what it reports on the way. A test fills the SDK's remote values or the
 * preferences first, then starts the app and, where the SDK is to answer, calls MakeSdkReady. That
 * order matters, because the variants are settled once and later answers are ignored. The settled
 * variants are static, so Dispose puts them back for the next test.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>The test-variant bridge: remote values, test mode, the analytics it sends and the wait for the SDK.</summary>
public sealed class ZephyrTests : IDisposable
{
    private readonly LoadingTestApp _app = new();

    /// <summary>
    /// The variants live in static members and outlast the app, so without the reset a variant
    /// picked here would leak into whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        MyZephyr.ResetVariants();
    }

    /// <summary>
    /// The rows sit at both ends of the known numbers: 10 still names a variant, while 11, a
    /// negative number and the largest int fall back to the control instead of becoming an
    /// undefined enum value.
    /// </summary>
    [Theory]
    [InlineData(1, ABEvenBiggerK1.EvenBiggerK1)]
    [InlineData(2, ABEvenBiggerK1.PWKCamera)]
    [InlineData(10, ABEvenBiggerK1.None7)]
    [InlineData(11, ABEvenBiggerK1.ControlABEvenBiggerK1)]
    [InlineData(-1, ABEvenBiggerK1.ControlABEvenBiggerK1)]
    [InlineData(int.MaxValue, ABEvenBiggerK1.ControlABEvenBiggerK1)]
    public void A_variant_number_no_variant_has_counts_as_the_control(int raw, ABEvenBiggerK1 expected) =>
        Assert.Equal(expected, MyZephyr.Variant<ABEvenBiggerK1>(raw));

    [Fact]
    public void Remote_values_settle_their_three_variants_and_the_first_launch_is_reported_once()
    {
        _app.Services.PublisherSdk.RemoteValues["ABLessGuidance"] = 2;
        // No variant has the number 42, so this one must settle on the control. Its key also has
        // no "AB" in front, unlike the other two.
        _app.Services.PublisherSdk.RemoteValues["EvenBiggerK1"] = 42;
        _app.Services.PublisherSdk.RemoteValues["ABAutoUnlockWorker"] = 1;
        _app.Services.PublisherSdk.RemoteValues["ABAnimalUpgrade"] = 3; // not a remote variant: ignored outside test mode
        _app.Start();
        _app.MakeSdkReady();

        Assert.Equal(ABLessGuidance.DisappearingArrow, MyZephyr.ABLessGuidanceType);
        Assert.Equal(ABEvenBiggerK1.ControlABEvenBiggerK1, MyZephyr.ABEvenBiggerK1Type);
        Assert.Equal(ABAutoUnlockWorker.AutoUnlockWorker, MyZephyr.ABAutoUnlockWorkerType);
        Assert.Equal(ABAnimalUpgrade.Control, MyZephyr.AbAnimalUpgradeType);
        Assert.Equal(1, _app.Services.Analytics.Count(AnalyticsBase.ProgressionName(ProgressionStatus.Complete), "LoadingScene"));
        // Dimension 1 carries the name of the settled variant, so the unknown 42 is reported as
        // the control and not as the raw number.
        Assert.Contains(_app.Services.Analytics.Events, e => e.Name == AnalyticsBase.DimensionName && e.Parts[0] == "1" && e.Parts[1] == "ControlABEvenBiggerK1");
        Assert.Equal(1, _app.Preferences.GetInt(MyZephyr.HasLoadedBeforeKey));
    }

    [Fact]
    public void A_publisher_sdk_that_never_gets_ready_holds_the_loading_screen_15_s_then_the_store_opens_on_the_control_variants()
    {
        // The scene index the store should open on once loading ends; it lets the test tell the
        // loading scene, 0, from the store, 3.
        _app.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 3);
        var screen = _app.Start();
        _app.Host.RunSeconds(14.5);
        Assert.Equal(0, _app.ActiveIndex);
        Assert.Null(screen.CurrentLoad);

        // 14.5 + 0.6 = 15.1 s passes the 15 s limit; the first-start hold and one more second then
        // leave time for the scene to change.
        _app.Host.RunSeconds(0.6 + LoadingScreenController.FirstStartHold + 1);
        Assert.Equal(3, _app.ActiveIndex);
        Assert.True(MyZephyr._instance!.SettledByTimeout);
        Assert.Contains(_app.Log.Lines, l => l.Message.Contains("not ready after 15 s", StringComparison.Ordinal));

        // The SDK's late answer changes nothing the game already started on.
        _app.Services.PublisherSdk.RemoteValues["ABLessGuidance"] = 1;
        _app.MakeSdkReady();
        Assert.Equal(ABLessGuidance.ControlABLessGuidance, MyZephyr.ABLessGuidanceType);
    }

    [Fact]
    public void Test_mode_needs_the_code_typed_on_the_credits_screen_not_just_the_ABMode_preference()
    {
        var settings = new Services.Settings.GameSettings { TestMenuAccessCode = "PaleOrchids-2718" };
        _app.Start();
        var prefs = _app.Preferences;
        // The flag alone is not enough, and neither is the flag with a code that differs from the
        // one in the settings.
        prefs.SetInt(MyZephyr.ABModeKey, 1);
        Assert.False(MyZephyr.IsTestMode(prefs, settings));
        prefs.SetString(MyZephyr.ABModeCodeKey, "0000");
        Assert.False(MyZephyr.IsTestMode(prefs, settings));

        // What the credits screen writes when the code was typed: on for this code, off for another build's.
        GamePlatform.Install(new Services.ServiceSet(settings, _app.Services.Haptics, _app.Services.Analytics, _app.Services.Notifications, _app.Services.PublisherSdk, _app.Services.Leaderboard, _app.Services.Review, _app.Services.Set.Urls, _app.Services.Keyboard, _app.Services.Offline, _app.Services.Set.DeepLinks, _app.Services.Device), _app.Saves, prefs);
        // SetTestMode works on the platform installed just above, so the settings with the access
        // code must be in place before it is called. What it stores matches that one code, which
        // is why the same preferences fail against settings with another.
        MyZephyr.SetTestMode(true);
        Assert.True(MyZephyr.IsTestMode(prefs, settings));
        Assert.False(MyZephyr.IsTestMode(prefs, settings with { TestMenuAccessCode = "another" }));
        MyZephyr.SetTestMode(false);
        Assert.False(MyZephyr.IsTestMode(prefs, settings));
        // Switching test mode off removes the stored code too, so setting the ABMode flag again
        // would not bring test mode back.
        Assert.False(prefs.HasKey(MyZephyr.ABModeCodeKey));
    }

    [Fact]
    public void ABMode_typed_into_the_preferences_does_not_apply_the_test_menu_variants()
    {
        // Flag and variant are both set, but no code, so the variant stays at the control, the log
        // says why, and no dimension 3 event goes out.
        _app.Preferences.SetInt(MyZephyr.ABModeKey, 1);
        _app.Preferences.SetInt("ABAnimalUpgrade", (int)ABAnimalUpgrade.NewUpgradePrices);
        _app.Start();
        _app.MakeSdkReady();

        Assert.Equal(ABAnimalUpgrade.Control, MyZephyr.AbAnimalUpgradeType);
        Assert.Contains(_app.Log.Lines, l => l.Message.Contains("ABMode is set without the access code", StringComparison.Ordinal));
        Assert.DoesNotContain(_app.Services.Analytics.Events, e => e.Name == AnalyticsBase.DimensionName && e.Parts[0] == "3");
    }

    [Theory]
    [InlineData((int)ABBiggerKitchen.CustomerVIP, true)]
    [InlineData((int)ABBiggerKitchen.K1And2Merged, false)]
    [InlineData((int)ABBiggerKitchen.Control, false)]
    [InlineData(99, false)]
    public void The_bigger_kitchen_variant_picked_in_the_test_menu_decides_whether_the_vip_fixture_lets_vips_in(int raw, bool vips)
    {
        _app.Start();
        _app.Preferences.SetInt("ABBiggerKitchen", raw);
        // Called directly, this reads the picked number without asking for test mode. Just
        // CustomerVIP lets VIPs in; 99, which names no variant, counts as no.
        MyZephyr.UpdateABBiggerKitchen();
        Assert.Equal(vips, Pottlewick.Game.Customers.ActivateVIP.customerVIPVariant);

        // Back to the control: no VIPs, whatever was picked before.
        MyZephyr.ResetVariants();
        Assert.False(Pottlewick.Game.Customers.ActivateVIP.customerVIPVariant);
    }
}
