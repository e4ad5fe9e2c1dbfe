using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Navigation;

/// <summary>
/// A box on its object that carves the walkable area of the scene's <see cref="NavGrid"/> while the
/// component is enabled and its object active. Switching it off and on again re-carves (the game does this
/// after a fixture's model pops in); moving, turning or scaling the object re-stamps it at the start of
/// the next frame, and changing <see cref="Size"/> or <see cref="Center"/> re-stamps at once. Only the
/// box's footprint on the floor counts; its height is ignored.
/// </summary>
public sealed class NavObstacle : SceneComponent
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private Vector3 _stampPosition;
    private Quaternion _stampRotation;
    private Vector3 _stampScale;
    private bool _reportedBadSize;

    /// <summary>The box as content gives it ("size"); <see cref="Size"/> changes at run time.</summary>
    [Setting("size")]
    public Vector3 InitialSize { get => Size; init => Size = value; }

    /// <summary>Box size in the object's local metres (x and z matter).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _reportedBadSize = false;
            Grid?.Restamp(this);
        }
    }

    /// <summary>Box centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Grid?.Restamp(this);
        }
    }

    /// <summary>The grid this obstacle is stamped into, or null while switched off.</summary>
    internal NavGrid? Grid { get; set; }

    /// <summary>Cell indices this obstacle counted itself into, so it can take itself out exactly.</summary>
    internal List<int> StampedCells { get; } = [];

    /// <summary>Cells currently carved by this obstacle.</summary>
    public int CellsCovered => StampedCells.Count;

    protected internal override void OnEnabled()
    {
        var grid = NavGrid.Of(Scene);
        grid?.Add(this);
    }

    protected internal override void OnDisabled() => Grid?.Remove(this);

    protected internal override void OnDestroyed() => Grid?.Remove(this);

    internal void RecordPose()
    {
        _stampPosition = Object.Position;
        _stampRotation = Object.Rotation;
        _stampScale = Object.LossyScale;
    }

    internal bool PoseChanged() =>
        Object.Position != _stampPosition || Object.Rotation != _stampRotation || Object.LossyScale != _stampScale;

    /// <summary>The footprint as centre ± a ± b on the floor (x, z); false, logged once, for a box of no or bad size.</summary>
    internal bool TryFootprint(out Vector2 centre, out Vector2 a, out Vector2 b)
    {
        var scale = Object.LossyScale;
        var rot = Object.Rotation;
        var world = Object.TransformPoint(_center);
        var right = Vector3.Transform(Vector3.UnitX, rot) * (_size.X * scale.X * 0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot) * (_size.Z * scale.Z * 0.5f);
        centre = new Vector2(world.X, world.Z);
        a = new Vector2(right.X, right.Z);
        b = new Vector2(forward.X, forward.Z);
        bool finite = MathUtil.IsFinite(world) && MathUtil.IsFinite(right) && MathUtil.IsFinite(forward);
        if (finite && _size.X > 0 && _size.Z > 0)
        {
            return true;
        }

        if (!_reportedBadSize)
        {
            _reportedBadSize = true;
            Log.Error($"navigation obstacle on '{Object}' has size {_size} at {world}; it needs a positive finite width and depth and blocks nothing");
        }

        return false;
    }
}
