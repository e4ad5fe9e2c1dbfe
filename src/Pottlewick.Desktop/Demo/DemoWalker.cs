using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Demo;

/// <summary>Walks the demo's shopkeeper from the steering vector: up the screen is into the store (−z).</summary>
internal sealed class DemoWalker : SceneComponent
{
    private float _phase;

    public InputState Input { get; set; } = null!;

    /// <summary>Metres per second at a full push.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Half the walkable floor, in metres from the centre.</summary>
    public Vector2 Bounds { get; set; } = new(13.5f, 9.5f);

    /// <summary>The body part that bobs while walking (set by the scene builder).</summary>
    public Look? Body { get; set; }

    public float DistanceWalked { get; private set; }

    protected override void OnTick()
    {
        var m = Input.Move;
        var dir = new Vector3(m.X, 0, -m.Y);
        float len = dir.Length();
        var pos = Object.Position;
        if (len > 1e-3f)
        {
            var step = dir * (Speed * Time.DeltaTime);
            var next = pos + step;
            next.X = Math.Clamp(next.X, -Bounds.X, Bounds.X);
            next.Z = Math.Clamp(next.Z, -Bounds.Y, Bounds.Y);
            DistanceWalked += Vector3.Distance(pos, next);
            Object.Position = next;
            float yaw = MathF.Atan2(dir.X, dir.Z);
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            Object.Rotation = Quaternion.Slerp(Object.Rotation, target, Math.Clamp(Time.DeltaTime * 14f, 0, 1));
            _phase += Time.DeltaTime * 14f * len;
        }
        else
        {
            _phase = 0;
        }

        if (Body is not null)
        {
            Body.Offset = Body.Offset with { Y = 0.8f + (MathF.Abs(MathF.Sin(_phase)) * 0.12f) };
        }
    }
}
