using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Physics;

/// <summary>
/// The smallest body that can fall: velocity under the trigger world's gravity, impulses, a kinematic
/// switch, and the floor plane it rests on. It moves its object's world position in the physics stage,
/// before contacts are found. Landing on the floor, and meeting another solid volume while its own first
/// volume is solid, is reported to <see cref="ISolidContactReceiver"/> components.
/// <para>Bodies do not push each other or stop at solid volumes; they only rest on the floor.</para>
/// </summary>
public sealed class FallingBody : SceneComponent
{
    private TriggerWorld? _world;
    private Vector3 _velocity;
    private bool _reportedBadPosition;

    /// <summary>Mass in kilograms; an impulse changes the velocity by impulse ÷ mass.</summary>
    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by others (tweens, code); the world neither moves it nor lands it.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Fraction of velocity lost per second in the air (0 keeps it all).</summary>
    public float Drag { get; set; }

    /// <summary>Fraction of sideways velocity lost per second while resting on the floor.</summary>
    public float FloorFriction { get; set; } = 4f;

    /// <summary>True while the body rests on the floor plane.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Metres per second. A value that is not a number is refused with an error naming the object.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                ReportBad($"velocity {value}");
                return;
            }

            _velocity = value;
        }
    }

    /// <summary>Adds <paramref name="impulse"/> (kg·m/s) to the momentum; ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!MathUtil.IsFinite(impulse))
        {
            ReportBad($"impulse {impulse}");
            return;
        }

        if (IsKinematic)
        {
            return;
        }

        float mass = Mass > 0 && float.IsFinite(Mass) ? Mass : 1f;
        _velocity += impulse / mass;
        IsGrounded = false;
    }

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds. Returns true when the body touched the floor
    /// this step after being off it.
    /// </summary>
    internal bool Integrate(float dt, Vector3 gravity, float floorHeight)
    {
        if (IsKinematic || dt <= 0)
        {
            return false;
        }

        var obj = Object;
        var position = obj.Position;
        if (!MathUtil.IsFinite(position))
        {
            if (!_reportedBadPosition)
            {
                _reportedBadPosition = true;
                Log.Error($"falling body '{obj}' has position {position}; it stays still until moved somewhere real");
            }

            return false;
        }

        _reportedBadPosition = false;
        if (UseGravity && !IsGrounded)
        {
            _velocity += gravity * dt;
        }

        if (Drag > 0)
        {
            _velocity *= MathF.Max(0f, 1f - (Drag * dt));
        }

        if (IsGrounded && FloorFriction > 0)
        {
            float keep = MathF.Max(0f, 1f - (FloorFriction * dt));
            _velocity = new Vector3(_velocity.X * keep, _velocity.Y, _velocity.Z * keep);
        }

        position += _velocity * dt;
        float bottom = position.Y + BottomOffset();
        bool landed = false;
        if (bottom <= floorHeight)
        {
            position.Y += floorHeight - bottom;
            if (_velocity.Y < 0)
            {
                _velocity.Y = 0;
            }

            landed = !IsGrounded;
            IsGrounded = true;
        }
        else if (_velocity.Y > 0 || (IsGrounded && bottom > floorHeight + 1e-4f))
        {
            IsGrounded = false;
        }

        obj.Position = position;
        return landed;
    }

    protected internal override void OnEnabled()
    {
        _world = TriggerWorld.Of(Scene);
        _world.AddBody(this);
    }

    protected internal override void OnDisabled()
    {
        _world?.RemoveBody(this);
        _world = null;
    }

    /// <summary>How far below the object its lowest point is: the bottom of its first volume, else the object itself.</summary>
    private float BottomOffset()
    {
        var volume = Object.GetComponent<TriggerVolume>();
        if (volume is null)
        {
            return 0;
        }

        float scaleY = MathF.Abs(Object.LossyScale.Y);
        float halfHeight = volume.Shape == TriggerShape.Sphere
            ? volume.Radius * MathF.Max(MathF.Abs(Object.LossyScale.X), MathF.Max(scaleY, MathF.Abs(Object.LossyScale.Z)))
            : volume.Size.Y * 0.5f * scaleY;
        return (volume.Center.Y * scaleY) - halfHeight;
    }

    private void ReportBad(string what)
    {
        // Settings applied before the body joins an object have nobody to report to; they are refused silently.
        if (Object is not null)
        {
            Log.Error($"falling body '{Object}' refused {what}: not a number");
        }
    }
}
