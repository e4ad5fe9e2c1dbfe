using System.Numerics;

namespace Pottlewick.Engine.Camera;

/// <summary>Where the real camera is and how it sees: the rig's output, read by the renderer.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float OrthographicSize)
{
    /// <summary>The direction the camera looks (its local +z in world space).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The pose a fraction <paramref name="t"/> (0…1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t),
        a.OrthographicSize + ((b.OrthographicSize - a.OrthographicSize) * t));

    /// <summary>
    /// The rotation that turns local +z towards <paramref name="direction"/> with no roll; identity for a
    /// zero or non-finite direction.
    /// </summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        float length = direction.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            return Quaternion.Identity;
        }

        var d = direction / length;
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
