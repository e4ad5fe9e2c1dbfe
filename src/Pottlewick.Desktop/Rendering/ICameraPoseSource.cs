namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Gives the renderer its view each frame. The window uses <see cref="FollowCamera"/> until a scene brings its own camera
/// rig; a rig plugs in here by reporting its settled pose.
/// </summary>
public interface ICameraPoseSource
{
    ViewCamera Pose(float unscaledDelta);
}
