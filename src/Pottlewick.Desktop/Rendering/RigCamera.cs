using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// The view of a scene's <see cref="CameraRig"/>: the pose the rig settled on this frame (its live virtual
/// camera, or a blend between two), seen from its position along its forward direction. Until the rig has
/// had a live camera, and when the scene has no rig, the <paramref name="fallback"/> gives the view.
/// </summary>
public sealed class RigCamera(Scene scene, ICameraPoseSource fallback) : ICameraPoseSource
{
    public ICameraPoseSource Fallback { get; } = fallback;

    /// <summary>Whether the last view came from the rig.</summary>
    public bool FromRig { get; private set; }

    public ViewCamera Pose(float unscaledDelta)
    {
        if (!scene.IsUnloaded && scene.GetSystem<CameraRig>() is { HasPose: true } rig)
        {
            FromRig = true;
            var pose = rig.Pose;
            return new ViewCamera(pose.Position, pose.Position + pose.Forward, pose.FieldOfView);
        }

        FromRig = false;
        return Fallback.Pose(unscaledDelta);
    }
}
