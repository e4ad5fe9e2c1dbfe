/*
 * Drives the loading screen on the host's stepped clock and checks when a store opens and which
 * one. xUnit builds a new instance of the class for each test case, so each case has its own app.
 * A test sets preferences and SDK readiness, calls Start, then steps the host until the active
 * scene index leaves 0. Opening needs both a ready SDK and a minimum time on view, so tests hold
 * one back or run 3.5 seconds to satisfy both.
 */
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Frame;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly LoadingTestApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_last_store_opens_only_once_the_sdk_is_ready_and_the_view_has_been_up_three_seconds()
    {
        _app.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 3);
        var screen = _app.Start();
        var label = screen.loadingProgress!;
        Assert.Equal("0%", label.Text);

        _app.Host.RunSeconds(10);
        Assert.Equal(0, _app.ActiveIndex);
        Assert.Null(screen.CurrentLoad);

        _app.MakeSdkReady();
        // The ten seconds already spent do not count: the three-second wait still has to run after
        // the SDK becomes ready.
        _app.Host.RunSeconds(2.9);
        Assert.Equal(0, _app.ActiveIndex);
        Assert.Null(screen.CurrentLoad);

        var shown = new List<string>();
        // The cap of 60 frames turns a load that never finishes into a failed assertion instead of
        // an endless loop.
        for (int frame = 0; frame < 60 && _app.ActiveIndex == 0; frame++)
        {
            _app.Host.Step();
            // Keeps changes of text only, so shown[1] below is the second distinct text however
            // many frames each one lasts.
            if (shown.Count == 0 || shown[^1] != label.Text)
            {
                shown.Add(label.Text);
            }
        }

        Assert.Equal(3, _app.ActiveIndex);
        Assert.Equal("10%", shown[1]);
        Assert.Equal("100%", shown[^1]);
        Assert.True(screen.CurrentLoad!.IsDone);
    }

    [Fact]
    public void Changing_store_with_the_sdk_marked_ready_holds_the_view_one_second()
    {
        var screen = _app.Start();
        _app.Host.LoadScene(1);
        _app.Host.Step();
        Assert.False(screen.IsDestroyed);
        Assert.Same(screen, GameSingleton.instance!.loadinScreenInstance);

        // MakeSdkReady is not called here, so the flag alone must let the load through; 0.9 and
        // then 1.2 seconds bracket the one-second hold.
        screen.LoadSceneWithIndex(2, shouldSetZephyrToTrue: true);
        _app.Host.RunSeconds(0.9);
        Assert.Null(screen.CurrentLoad);
        _app.Host.RunSeconds(0.3);

        Assert.Equal(2, _app.ActiveIndex);
        Assert.True(screen.zephyrReady);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(2, 2)]
    [InlineData(99, LoadingTestApp.StoreCount)]
    public void A_missing_or_impossible_last_store_opens_a_real_store(int? stored, int expected)
    {
        // Null leaves the key unset, which is a different case from a stored 0.
        if (stored is { } s)
        {
            _app.Preferences.SetInt(GameSingleton.LastSceneIndexKey, s);
        }

        _app.MakeSdkReady();
        _app.Start();
        _app.Host.RunSeconds(3.5);

        Assert.Equal(expected, _app.ActiveIndex);
    }

    [Fact]
    public void A_last_store_stored_as_text_falls_back_to_the_first_store()
    {
        _app.Preferences.SetString(GameSingleton.LastSceneIndexKey, "Store_3");
        _app.MakeSdkReady();
        _app.Start();
        _app.Host.RunSeconds(3.5);

        Assert.Equal(1, _app.ActiveIndex);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.101f, "11%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.9f, "100%")]
    public void Progress_is_shown_as_a_rounded_up_percentage_and_full_from_the_activation_point(float progress, string text)
    {
        var screen = _app.Start();

        screen.UpdateProgress(progress);

        Assert.Equal(text, screen.loadingProgress!.Text);
    }

    [Fact]
    public void Under_the_even_bigger_variant_store_1_is_played_in_scene_6()
    {
        // The variant's scene lies beyond the normal stores, so the indices up to it must be
        // registered before it can be loaded.
        for (int i = LoadingTestApp.StoreCount + 1; i <= LoadingScreenController.EvenBiggerK1Scene; i++)
        {
            _app.Host.Catalog.Register(i, $"Store_{i}", static scene => scene.CreateObject("Floor"));
        }

        LoadingScreenController.evenBiggerK1Variant = true;
        _app.MakeSdkReady();
        _app.Start();
        _app.Host.RunSeconds(3.5);

        Assert.Equal(LoadingScreenController.EvenBiggerK1Scene, _app.ActiveIndex);
    }
}
