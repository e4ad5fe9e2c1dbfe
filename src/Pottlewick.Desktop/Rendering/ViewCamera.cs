using System.Numerics;

namespace Pottlewick.Desktop.Rendering;

/// <summary>Where the world is seen from: an eye, the point looked at, and the vertical field of view in degrees.</summary>
public readonly record struct ViewCamera(Vector3 Position, Vector3 Target, float FovY)
{
    /// <summary>Looks at <paramref name="target"/> from <paramref name="distance"/> metres away, <paramref name="pitch"/> degrees above the floor, from the +z side.</summary>
    public static ViewCamera TopDown(Vector3 target, float distance = 24f, float pitch = 50f, float fovY = 40f)
    {
        float p = pitch * MathF.PI / 180f;
        var offset = new Vector3(0, MathF.Sin(p) * distance, MathF.Cos(p) * distance);
        return new ViewCamera(target + offset, target, fovY);
    }
}
