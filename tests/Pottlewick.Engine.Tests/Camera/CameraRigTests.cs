/*
 * Checks how the camera rig picks a live virtual camera and blends its pose from one to the next.
 * Each test places cameras through MakeCamera, gets the scene's rig and steps the host, which
 * updates the rig's active camera and pose. Expected positions follow from frame counts, with 60
 * frames to the second. Priority decides first, then which camera went live last.
 */
using System.Numerics;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Camera;

public sealed class CameraRigTests
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;

    public CameraRigTests()
    {
        _scene = _host.CreateScene("camera");
    }

    [Fact]
    public void A_higher_priority_camera_takes_over_with_an_eased_blend_that_ends_exactly()
    {
        var main = MakeCamera("Main", 10, new Vector3(0, 10, 0), fov: 40);
        // Created inactive, so Main is the only live camera until the object is switched on.
        var highlight = MakeCamera("Highlight", 20, new Vector3(10, 10, 0), fov: 60, active: false);
        highlight.BlendInTime = 1f;
        var rig = CameraRig.Of(_scene);
        _host.Step();
        Assert.Same(main, rig.Active);
        Assert.Equal(new Vector3(0, 10, 0), rig.Pose.Position);

        highlight.Object.SetActive(true);
        _host.Step();
        Assert.Same(highlight, rig.Active);
        // The step that switches cameras starts the blend at zero: Highlight is already active,
        // but the pose is still Main's.
        Assert.Equal(new Vector3(0, 10, 0), rig.Pose.Position);

        // A quarter of the way in time is less than a quarter of the way in space (ease in).
        _host.Run(15);
        Assert.Equal(10 * CameraRig.Ease(0.25f), rig.Pose.Position.X, 3);
        // Linear motion would be at 2.5 after 15 of 60 frames; the eased blend must trail it by
        // more than 0.5.
        Assert.True(rig.Pose.Position.X < 2.5f - 0.5f);
        _host.Run(15);
        // At 30 of 60 frames the ease is at one half, so X is 5 and the field of view is midway
        // between 40 and 60.
        Assert.Equal(5f, rig.Pose.Position.X, 3);
        Assert.Equal(50f, rig.Pose.FieldOfView, 3);
        Assert.True(rig.IsBlending);
        _host.Run(30);
        Assert.False(rig.IsBlending);
        // Compared without tolerance: the finished blend must give the target camera's own pose,
        // not a nearly complete mix.
        Assert.Equal(new Vector3(10, 10, 0), rig.Pose.Position);
        Assert.Equal(60f, rig.Pose.FieldOfView);
    }

    [Fact]
    public void A_lower_priority_camera_going_live_later_does_not_win()
    {
        var main = MakeCamera("Main", 10, Vector3.Zero);
        MakeCamera("Low", 5, new Vector3(3, 0, 0));
        var rig = CameraRig.Of(_scene);
        _host.Run(3);
        Assert.Same(main, rig.Active);
        Assert.Equal(Vector3.Zero, rig.Pose.Position);

        // On equal priority the camera that went live last wins.
        var equal = MakeCamera("Equal", 10, new Vector3(5, 0, 0));
        _host.Step();
        Assert.Same(equal, rig.Active);
    }

    [Fact]
    public void Switching_off_the_live_camera_blends_back_to_the_one_below()
    {
        var main = MakeCamera("Main", 10, new Vector3(0, 10, 0));
        var highlight = MakeCamera("Highlight", 20, new Vector3(10, 10, 0));
        var rig = CameraRig.Of(_scene);
        rig.DefaultBlendTime = 0.5f;
        // A full second is longer than the 0.5 s blend, so the rig rests on Highlight before it is
        // switched off.
        _host.Run(60);
        Assert.Equal(new Vector3(10, 10, 0), rig.Pose.Position);

        highlight.Enabled = false;
        _host.Step();
        Assert.Same(main, rig.Active);
        // The step above only starts the blend; these 15 frames are 0.25 s of its 0.5 s, so X is
        // halfway from 10 back to 0.
        _host.Run(15);
        Assert.Equal(5f, rig.Pose.Position.X, 3);
        _host.Run(15);
        Assert.Equal(new Vector3(0, 10, 0), rig.Pose.Position);
    }

    [Fact]
    public void A_following_camera_keeps_its_offset_and_looks_at_its_target()
    {
        var player = _scene.CreateObject("Player");
        var cam = MakeCamera("Main", 10, Vector3.Zero);
        cam.Aim(player, player);
        cam.FollowOffset = new Vector3(0, 20, -20);
        var rig = CameraRig.Of(_scene);
        player.Position = new Vector3(7, 0, 3);
        _host.Step();
        // The player at (7, 0, 3) plus the offset (0, 20, -20) gives (7, 20, -17).
        Assert.Equal(new Vector3(7, 20, -17), rig.Pose.Position);
        // From the camera to the player is (0, -20, 20), which has this direction once normalised.
        var expected = Vector3.Normalize(new Vector3(0, -1, 1));
        Assert.True(Vector3.Distance(expected, rig.Pose.Forward) < 1e-4f, $"looks along {rig.Pose.Forward}");

        // With no live camera the last pose holds.
        cam.Enabled = false;
        player.Position = new Vector3(50, 0, 50);
        _host.Step();
        Assert.Null(rig.Active);
        Assert.Equal(new Vector3(7, 20, -17), rig.Pose.Position);
    }

    /// <summary>
    /// The active flag is passed at creation, before the component is added, so an inactive camera
    /// does not go live even briefly.
    /// </summary>
    private VirtualCamera MakeCamera(string name, int priority, Vector3 at, float fov = 60, bool active = true)
    {
        var obj = _scene.CreateObject(name, active: active);
        obj.Position = at;
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }
}
