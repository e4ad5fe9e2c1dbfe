using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Physics;

/// <summary>
/// A box or sphere on a scene object that reports when it starts and stops overlapping other
/// volumes: every enabled component of both objects hears <see cref="SceneComponent.OnTriggerEnter"/>
/// and <see cref="SceneComponent.OnTriggerExit"/>, after the frame's ticks.
/// <para>
/// The volume is in play while it is enabled on an active object. Leaving play (deactivating the
/// object, disabling the volume, destroying it) sends no exit to anyone; coming back re-detects what
/// it overlaps, so enters arrive again. A volume whose size is not positive or whose position is not a
/// number is taken out of play the same way, with one error naming the object, until it is fixed.
/// </para>
/// <para>
/// Boxes stay axis-aligned: the object's yaw turns the box's footprint (a turn that is not a multiple of
/// 90° uses the turned box's enclosing bounds), and pitch and roll are ignored. Scale multiplies the size;
/// a sphere uses the largest scale axis.
/// </para>
/// </summary>
public sealed class TriggerVolume : SceneComponent
{
    private TriggerWorld? _world;
    private TriggerShape _shape = TriggerShape.Box;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private Vector3 _center;
    private int _layerOverride = -1;
    private bool _isSolid;

    public TriggerShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            ShapeVersion++;
            _world?.NoteChange(this);
        }
    }

    // What content sets: the volume as it is made. The shape, size, radius and centre above change at run time.
    [Setting("shape")]
    public TriggerShape InitialShape { get => Shape; init => Shape = value; }

    [Setting("size")]
    public Vector3 InitialSize { get => Size; init => Size = value; }

    [Setting("radius")]
    public float InitialRadius { get => Radius; init => Radius = value; }

    [Setting("center")]
    public Vector3 InitialCenter { get => Center; init => Center = value; }

    /// <summary>Box size in metres before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeVersion++;
            _world?.NoteChange(this);
        }
    }

    /// <summary>Sphere radius in metres before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
            _world?.NoteChange(this);
        }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
            _world?.NoteChange(this);
        }
    }

    /// <summary>A layer for this volume alone; −1 (the default) uses the object's <see cref="SceneObject.Layer"/>.</summary>
    public int LayerOverride
    {
        get => _layerOverride;
        set
        {
            _layerOverride = value;
            _world?.NoteChange(this);
        }
    }

    /// <summary>
    /// Solid volumes are colliders rather than triggers: two solid volumes meeting make a solid contact
    /// for a <see cref="FallingBody"/> on either object instead of trigger enter/exit.
    /// </summary>
    public bool IsSolid
    {
        get => _isSolid;
        set
        {
            _isSolid = value;
            _world?.NoteChange(this);
        }
    }

    /// <summary>The layer this volume reports to others.</summary>
    public int Layer => _layerOverride >= 0 ? _layerOverride : Object.Layer;

    /// <summary>True while the world counts it: enabled, on an active object, with a valid shape and position.</summary>
    public bool InPlay => _world is not null && WorldIndex >= 0 && !Rejected;

    // World-side state. The trigger world owns these; they live here to avoid a lookup per volume per tick.
    internal int WorldIndex { get; set; } = -1;

    /// <summary>Changes each time the volume enters play, so pairs from an earlier stint are recognised as stale.</summary>
    internal int Serial { get; set; }

    internal bool Rejected { get; set; }

    /// <summary>Rises with every change of shape, size or centre.</summary>
    internal int ShapeVersion { get; private set; }

    internal int SeenShapeVersion { get; set; }

    internal int SeenPoseVersion { get; set; }

    internal bool Awake { get; set; }

    internal int StillTicks { get; set; }

    /// <summary>The pose and shape have been read at least once in this stint.</summary>
    internal bool HasBounds { get; set; }

    /// <summary>Valid bounds were placed in the grids at least once since entering play.</summary>
    internal bool WasPlaced { get; set; }

    internal int LastLayer { get; set; }

    internal bool LastSolid { get; set; }

    internal TriggerShape LastShape { get; set; }

    /// <summary>Contacts this volume holds, in the order they began.</summary>
    internal List<HeldContact> Contacts { get; } = [];

    /// <summary>The world it is in while enabled on an active object.</summary>
    internal TriggerWorld? World => _world;

    /// <summary>Creation order, the tie-break when several contacts begin in one tick.</summary>
    internal long Order => RegistrationOrder;

    /// <summary>Makes this a box of <paramref name="size"/> centred at <paramref name="center"/> (local).</summary>
    public void SetBox(Vector3 size, Vector3 center = default)
    {
        Shape = TriggerShape.Box;
        Size = size;
        Center = center;
    }

    /// <summary>Makes this a sphere of <paramref name="radius"/> centred at <paramref name="center"/> (local).</summary>
    public void SetSphere(float radius, Vector3 center = default)
    {
        Shape = TriggerShape.Sphere;
        Radius = radius;
        Center = center;
    }

    /// <summary>Why the shape cannot be used, or null when it can.</summary>
    internal string? ShapeProblem()
    {
        if (Shape == TriggerShape.Sphere)
        {
            return float.IsFinite(Radius) && Radius > 0 ? null : $"radius {Radius} is not positive";
        }

        return MathUtil.IsFinite(Size) && Size.X > 0 && Size.Y > 0 && Size.Z > 0 ? null : $"size {Size} is not positive on every axis";
    }

    /// <summary>
    /// Computes the world shape: bounds, centre and (for a sphere) radius. Returns false when the position is
    /// not a number, and then the outputs mean nothing.
    /// </summary>
    internal bool ComputeWorldShape(out Vector3 min, out Vector3 max, out Vector3 worldCenter, out float radius)
    {
        Object.ReadWorldPose(out var position, out var rot, out var lossyScale);

        // Most volumes never turn: then the centre is the offset scaled, which is what turning by the identity
        // gives (to the sign of a zero), without the cost of a quaternion product each time the object moves.
        // Otherwise it is the object's TransformPoint of the offset, worked out here from the pose just read.
        var scaled = _center * lossyScale;
        var center = rot.IsIdentity ? position + scaled : position + Vector3.Transform(scaled, rot);
        if (!MathUtil.IsFinite(center))
        {
            min = max = worldCenter = default;
            radius = 0;
            return false;
        }

        var scale = Vector3.Abs(lossyScale);
        if (_shape == TriggerShape.Sphere)
        {
            float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var ext = new Vector3(r);
            worldCenter = center;
            radius = r;
            min = center - ext;
            max = center + ext;
            return true;
        }

        var half = _size * scale * 0.5f;
        if (!rot.IsIdentity)
        {
            // Footprint of the box turned about y: project its local x and z axes on the world's.
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            float ex = (MathF.Abs(right.X) * half.X) + (MathF.Abs(forward.X) * half.Z);
            float ez = (MathF.Abs(right.Z) * half.X) + (MathF.Abs(forward.Z) * half.Z);
            half = new Vector3(ex, half.Y, ez);
        }

        worldCenter = center;
        radius = 0;
        min = center - half;
        max = center + half;
        return true;
    }

    protected internal override void OnEnabled()
    {
        _world = TriggerWorld.Of(Scene);
        _world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _world?.Remove(this);
        _world = null;
    }
}
