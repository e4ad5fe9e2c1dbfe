using System.Numerics;

namespace Pottlewick.Engine.Navigation;

/// <summary>
/// The floor rectangle a walkable grid covers, in world metres on the x/z plane, and the side of one
/// square cell. Everything inside starts walkable; obstacles carve cells out.
/// </summary>
public readonly record struct NavFloor(float MinX, float MinZ, float MaxX, float MaxZ, float CellSize = 0.5f)
{
    /// <summary>The largest grid we build (cells); a store of 64 × 80 m at 0.5 m needs 20,480.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>A floor of <paramref name="width"/> (x) by <paramref name="depth"/> (z) metres centred on <paramref name="centre"/>.</summary>
    public static NavFloor Centred(Vector3 centre, float width, float depth, float cellSize = 0.5f) =>
        new(centre.X - (width / 2f), centre.Z - (depth / 2f), centre.X + (width / 2f), centre.Z + (depth / 2f), cellSize);

    /// <summary>Why this floor cannot make a grid, or null when it can.</summary>
    public string? Problem()
    {
        if (!float.IsFinite(MinX) || !float.IsFinite(MinZ) || !float.IsFinite(MaxX) || !float.IsFinite(MaxZ))
        {
            return "the floor bounds are not finite numbers";
        }

        if (!float.IsFinite(CellSize) || CellSize <= 0)
        {
            return $"the cell size must be a positive number of metres, not {CellSize}";
        }

        if (MaxX <= MinX || MaxZ <= MinZ)
        {
            return $"the floor is empty (x {MinX}…{MaxX}, z {MinZ}…{MaxZ})";
        }

        double cells = Math.Ceiling((MaxX - MinX) / CellSize) * Math.Ceiling((MaxZ - MinZ) / CellSize);
        return cells > MaxCells ? $"the floor needs {cells:0} cells, more than the {MaxCells} allowed; use larger cells" : null;
    }
}
