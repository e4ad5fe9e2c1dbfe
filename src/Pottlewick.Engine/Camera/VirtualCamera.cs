using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Camera;

/// <summary>
/// One candidate view for the scene's <see cref="CameraRig"/>. It is live while it is enabled on an
/// active object; among live cameras the highest <see cref="Priority"/> wins (on a tie, the one that
/// went live last), and the rig blends to it.
/// </summary>
public sealed class VirtualCamera : SceneComponent
{
    private CameraRig? _rig;

    public int Priority { get; set; } = 10;

    // What content sets: the camera as it is made. Priority, offset and field of view change at run time.
    [Setting("Priority")]
    public int InitialPriority { get => Priority; init => Priority = value; }

    [Setting("FollowOffset")]
    public Vector3 InitialFollowOffset { get => FollowOffset; init => FollowOffset = value; }

    [Setting("FieldOfView")]
    public float InitialFieldOfView { get => FieldOfView; init => FieldOfView = value; }

    /// <summary>The object to stand off from; null keeps the camera at its own object's position.</summary>
    public SceneObject? Follow { get; set; }

    /// <summary>World-space offset from <see cref="Follow"/>, in metres.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>The object to aim at; null keeps its own object's rotation.</summary>
    public SceneObject? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees for the perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in metres for an orthographic camera (the label camera).</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>Seconds the rig takes to blend to this camera; negative uses the rig's <see cref="CameraRig.DefaultBlendTime"/>.</summary>
    public float BlendInTime { get; set; } = -1f;

    public bool IsLive => IsActiveAndEnabled;

    /// <summary>When it last went live (a rising count), to break priority ties.</summary>
    internal long LiveSince { get; set; }

    /// <summary>Follows and aims at whichever of <paramref name="follow"/> and <paramref name="lookAt"/> are given (either may be the same object).</summary>
    public void Aim(SceneObject? follow, SceneObject? lookAt)
    {
        Follow = follow;
        LookAt = lookAt;
    }

    /// <summary>The pose this camera asks for now.</summary>
    public CameraPose ComputePose()
    {
        var follow = Follow is { IsDestroyed: false } f ? f : null;
        var lookAt = LookAt is { IsDestroyed: false } l ? l : null;
        var position = follow is null ? Object.Position : follow.Position + FollowOffset;
        var rotation = lookAt is null ? Object.Rotation : CameraPose.LookRotation(lookAt.Position - position);
        if (lookAt is not null && rotation == Quaternion.Identity && Vector3.DistanceSquared(lookAt.Position, position) < 1e-12f)
        {
            rotation = Object.Rotation;
        }

        return new CameraPose(position, rotation, FieldOfView, OrthographicSize);
    }

    protected internal override void OnEnabled()
    {
        _rig = CameraRig.Of(Scene);
        _rig.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _rig?.Remove(this);
        _rig = null;
    }
}
