namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Gives the renderer its view each frame: <see cref="RigCamera"/> reports a scene's camera rig, and
/// <see cref="FollowCamera"/> stands in for scenes without one.
/// </summary>
public interface ICameraPoseSource
{
    ViewCamera Pose(float unscaledDelta);
}
