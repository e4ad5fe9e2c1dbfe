/*
 * Drives a CameraController through highlights, zoom-outs and phone orders, and checks which
 * virtual camera is live, whether the player is locked and whether the label camera is on. Each
 * test opens its own CameraTestStore, makes one request and steps frame by frame at 60 frames a
 * second. Checks sit a few frames either side of each expected switch, so a changed delay fails
 * while rounding to a frame does not.
 */
using Pottlewick.Engine.Camera;
using Pottlewick.Game.Camera;

namespace Pottlewick.Game.Tests.Camera;

public class CameraHighlightTests
{
    [Fact]
    public void The_rig_starts_on_the_main_camera_which_follows_the_player()
    {
        using var store = new CameraTestStore();

        Assert.Equal("MainCam", store.Live);
        Assert.Same(store.Player.Object, store.Camera.mainCam!.Follow);
        // GetMainCam returns the rig that does the showing, not the virtual camera held in
        // mainCam.
        Assert.Same(store.Rig, store.Camera.GetMainCam());
        Assert.Equal(7, store.Camera.camList.Length);
    }

    // An unlock mat asks at t = 0; the highlight starts 1 s later and lasts 1.5 s; control comes back
    // 0.5 s after the camera is back on the player.
    [Theory]
    [InlineData(0.0, "MainCam", false)]
    [InlineData(1.0, "HighlightCam_1", true)]
    [InlineData(2.5, "MainCam", true)]
    [InlineData(3.25, "MainCam", false)]
    public void The_highlight_after_an_unlock_follows_its_timeline(double t, string live, bool locked)
    {
        using var store = new CameraTestStore();

        store.Camera.TurnOnHighlightCamFor(store.Fixture);
        // Times turn into whole frames: 2.5 s is 150 steps, when the view is back but control is
        // not, and 3.25 s is 195 steps, past the release at 3 s.
        store.Step((int)Math.Round(t * 60));

        Assert.Equal((live, locked), (store.Live, store.Player.Locked));
        if (live == "HighlightCam_1")
        {
            Assert.Same(store.Fixture, store.Rig.Active!.Follow);
        }
    }

    [Fact]
    public void A_second_highlight_restarts_the_timing_and_control_stays_locked_until_half_a_second_after_it_ends()
    {
        using var store = new CameraTestStore();
        store.Camera.ImmediateHighlightFor(store.Fixture);
        store.Step(60);

        // This comes at frame 60, so the new highlight runs to frame 150 (2.5 s) and the lock to
        // frame 180 (3 s). The checks below fall on frames 135, 165 and 185.
        store.Camera.ImmediateHighlightFor(store.Other);

        // The first highlight would have returned at 1.5 s and freed the player at 2 s.
        store.Step(75);
        Assert.Equal(("HighlightCam_1", true), (store.Live, store.Player.Locked));
        Assert.Same(store.Other, store.Rig.Active!.Follow);
        store.Step(30);
        Assert.Equal(("MainCam", true), (store.Live, store.Player.Locked));
        store.Step(20);
        Assert.False(store.Player.Locked);
    }

    [Fact]
    public void A_highlight_duration_of_0_lasts_1_5_s()
    {
        using var store = new CameraTestStore(highlightDuration: 0);

        store.Camera.ImmediateHighlightFor(store.Fixture);
        Assert.Equal(CameraController.FallbackHighlightDuration, store.Camera.HighlightDuration());
        // The switch back is due at frame 90 (1.5 s): frame 88 must still show the highlight and
        // frame 92 the main camera.
        store.Step(88);
        Assert.Equal("HighlightCam_1", store.Live);
        store.Step(4);

        Assert.Equal("MainCam", store.Live);
    }

    [Theory]
    [InlineData(false, 2.25)]
    [InlineData(true, 2.0)]
    public void The_label_camera_is_off_during_a_highlight_and_back_a_little_after_it(bool afterUpgrade, double back)
    {
        using var store = new CameraTestStore();

        if (afterUpgrade)
        {
            store.Camera.ImmediateHighlightAfterUpgradeFor(store.Fixture);
            Assert.Equal("MenuUpgradeCam", NextLive(store));
        }
        else
        {
            store.Camera.ImmediateHighlightFor(store.Fixture);
            Assert.Equal("HighlightCam_1", NextLive(store));
        }

        Assert.False(store.UICamOn);
        // While the label camera is off, the rig itself must draw the UI layer. The layer leaves
        // the rig's mask again once the label camera is back.
        Assert.True(store.Rig.CullingMask.Contains(CameraController.UILayer));
        int frames = (int)Math.Round(back * 60);
        // NextLive has already used one frame. For 2.25 s (frame 135) the label camera is
        // therefore checked at frames 133 and 137, and for 2.0 s (frame 120) at 118 and 122.
        store.Step(frames - 3);
        Assert.False(store.UICamOn);
        store.Step(4);

        Assert.True(store.UICamOn);
        Assert.False(store.Rig.CullingMask.Contains(CameraController.UILayer));
    }

    [Theory]
    [InlineData(1.5)]
    [InlineData(0)]
    public void A_double_highlight_shows_both_targets_for_the_same_time_and_the_label_camera_returns_1_5_s_after_it(float duration)
    {
        using var store = new CameraTestStore(highlightDuration: duration);

        store.Camera.TurnOnMultipleHighlightCamFor(store.Fixture, store.Other);

        // Starts at 1 s; each target for 1.5 s (also when the duration is 0); main at 4 s;
        // control back at 4.5 s; label camera back at 5.5 s.
        (double At, string Live, bool Locked, bool UICam)[] timeline =
        [
            (0.9, "MainCam", false, true),
            (1.1, "HighlightCam_1", true, false),
            (2.6, "HighlightCam_2", true, false),
            (4.1, "MainCam", true, false),
            (4.6, "MainCam", false, false),
            (5.4, "MainCam", false, false),
            (5.6, "MainCam", false, true),
        ];
        int frame = 0;
        foreach (var (at, live, locked, uiCam) in timeline)
        {
            // Rows hold times since the request, so each one steps just the difference: 0.9 s is
            // frame 54 and 1.1 s is frame 66, which takes 12 steps.
            int target = (int)Math.Round(at * 60);
            store.Step(target - frame);
            frame = target;
            // The time stands on both sides so that a failure shows which row it belongs to.
            Assert.Equal((at, live, locked, uiCam), (at, store.Live, store.Player.Locked, store.UICamOn));
        }
    }

    [Fact]
    public void A_zoom_out_holds_the_wide_view_then_focuses_back_and_brings_the_buttons_back_half_a_second_later()
    {
        using var store = new CameraTestStore();
        int buttons = 0;
        store.Camera.ShowMasterButtonsHolder += () => buttons++;

        store.Camera.ZoomOut(store.Fixture, 2f);
        Assert.Equal("ZoomOutCam", NextLive(store));
        Assert.True(store.Player.Locked);
        // With the frame NextLive used this is frame 119, just before the 2 s hold ends. The next
        // check is at frame 122, and the last at 152, just past the half second that control and
        // buttons wait for.
        store.Step(118);
        Assert.Equal("ZoomOutCam", store.Live);
        store.Step(3);
        Assert.Equal(("MainCam", true, 0), (store.Live, store.Player.Locked, buttons));
        store.Step(30);

        Assert.Equal((false, 1), (store.Player.Locked, buttons));
    }

    [Fact]
    public void A_phone_order_keeps_the_car_in_view_until_the_camera_focuses_back_on_the_player()
    {
        using var store = new CameraTestStore();

        store.Camera.FocusOnCarForPhoneOrder(store.Fixture);
        // Ten seconds pass with no return, so this view has no timeout of its own, and the player
        // can walk about meanwhile.
        store.Step(600);
        Assert.Equal("PhoneOrderCam", store.Live);
        Assert.False(store.Player.Locked);
        store.Camera.FocusBackOnPlayer();

        Assert.Equal("MainCam", NextLive(store));
    }

    [Fact]
    public void A_rig_without_camera_content_gets_cameras_made_for_it()
    {
        using var store = new CameraTestStore();

        // The test store gives the rig no child but a UICam, so these six cameras come from the
        // controller. None may be live at the start, or it would compete with the main camera.
        Assert.All(
            [store.Camera.highlightCam_1, store.Camera.highlightCam_2, store.Camera.menuUpgradeCam, store.Camera.zoomOutCam, store.Camera.phoneOrderCam, store.Camera.safeBoxCam],
            c => Assert.False(c!.IsLive));
        Assert.Equal(CameraController.DefaultFollowOffset, store.Camera.highlightCam_1!.FollowOffset);
    }

    /// <summary>
    /// Steps before reading, so that the rig has a frame to act on the request. That frame counts
    /// towards any timing checked afterwards.
    /// </summary>
    private static string NextLive(CameraTestStore store)
    {
        store.Step();
        return store.Live;
    }
}
