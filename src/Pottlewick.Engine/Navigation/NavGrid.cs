using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Navigation;

/// <summary>
/// The walkable area of one scene: a grid of square cells over the store's floor, where a cell is
/// blocked while at least one obstacle (or a permanent block such as a wall) covers it. Each cell
/// keeps a count of what covers it, so overlapping obstacles switch off one at a time correctly.
/// <para>
/// One grid per scene, installed as the scene's navigation system with <see cref="Install"/> and found
/// with <see cref="Of"/>. It runs at the start of the frame (input stage) to re-stamp obstacles whose
/// object moved, so agents ticking later in the frame see this frame's walkable area. Obstacles
/// switched on or off re-stamp at once. <see cref="Version"/> changes whenever a cell may have
/// changed; agents compare it to re-check their paths.
/// </para>
/// Paths are computed on the calling thread; the search buffers are owned by the grid and reused, so a
/// path costs no allocation once the caller's waypoint list has grown. Agents may be held to
/// <see cref="AgentPathsPerFrame"/> searches a frame: a crowd asking for paths in the same frame (a
/// whole queue of customers let in at once) is then served over the next frames, first come first served,
/// instead of stalling one frame with hundreds of searches.
/// </summary>
public sealed class NavGrid : ISceneSystem
{
    private readonly int[] _cover;
    private readonly List<NavObstacle> _obstacles = [];
    private readonly NavPathfinder _finder;
    private readonly float _inverseCell;
    private readonly Queue<WaitingAgent> _waiting = new();
    private int _agentPathsThisFrame;

    private NavGrid(Scene scene, NavFloor floor)
    {
        Scene = scene;
        CellSize = floor.CellSize;
        MinX = floor.MinX;
        MinZ = floor.MinZ;
        Columns = Math.Max(1, (int)Math.Ceiling((floor.MaxX - floor.MinX) / floor.CellSize));
        Rows = Math.Max(1, (int)Math.Ceiling((floor.MaxZ - floor.MinZ) / floor.CellSize));
        MaxX = MinX + (Columns * CellSize);
        MaxZ = MinZ + (Rows * CellSize);
        _inverseCell = 1f / CellSize;
        _cover = new int[Columns * Rows];
        _finder = new NavPathfinder(this);
    }

    public Scene Scene { get; }

    public FrameStage Stage => FrameStage.Input;

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int CellCount => _cover.Length;

    /// <summary>World bounds in metres; the far edges are rounded up to whole cells.</summary>
    public float MinX { get; }

    public float MinZ { get; }

    public float MaxX { get; }

    public float MaxZ { get; }

    /// <summary>Changes every time obstacles are stamped or unstamped.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Most paths agents may have searched in one frame (0, the default: no limit). An agent asking past it
    /// stands still with its request waiting (<see cref="NavAgent.PathPending"/>) until a later frame has room;
    /// waiting requests are served at the start of each frame, oldest first, before any new one. Direct
    /// <see cref="FindPath"/> queries are never held.
    /// </summary>
    public int AgentPathsPerFrame { get; set; }

    /// <summary>Agents whose path request waits for a later frame.</summary>
    public int WaitingAgents => _waiting.Count;

    /// <summary>Obstacles currently stamped into the grid.</summary>
    public int ObstacleCount => _obstacles.Count;

    /// <summary>The scene's grid, or null if none was installed.</summary>
    public static NavGrid? Of(Scene scene) => scene.GetSystem<NavGrid>();

    /// <summary>
    /// Builds the scene's grid over <paramref name="floor"/> and stamps every enabled obstacle already in
    /// the scene. A scene has one grid: asking again logs an error and returns the first. Null, with the reason logged, for a bad floor.
    /// </summary>
    public static NavGrid? Install(Scene scene, NavFloor floor)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string? problem = floor.Problem();
        if (problem is not null)
        {
            scene.Log.Error($"scene '{scene.Name}': cannot build the walkable grid: {problem}");
            return null;
        }

        if (Of(scene) is { } existingGrid)
        {
            scene.Log.Error($"scene '{scene.Name}' already has a walkable grid; the new floor is ignored");
            return existingGrid;
        }

        var grid = scene.AddSystem(new NavGrid(scene, floor));
        var existing = new List<NavObstacle>();
        scene.FindComponents(existing);
        foreach (var o in existing)
        {
            if (o.IsActiveAndEnabled)
            {
                grid.Add(o);
            }
        }

        return grid;
    }

    /// <summary>True when the point lies on the grid (x/z only).</summary>
    public bool Contains(Vector3 point) =>
        point.X >= MinX && point.X < MaxX && point.Z >= MinZ && point.Z < MaxZ;

    /// <summary>True when the point is on the grid and its cell is not blocked.</summary>
    public bool IsWalkable(Vector3 point) => Contains(point) && IsFree(CellX(point.X), CellZ(point.Z));

    /// <summary>Whether the cell at column <paramref name="x"/>, row <paramref name="z"/> is free; off-grid cells are not.</summary>
    public bool IsFree(int x, int z) => x >= 0 && z >= 0 && x < Columns && z < Rows && _cover[(z * Columns) + x] == 0;

    /// <summary>How many obstacles and blocks cover the cell (0 is walkable).</summary>
    public int CoverOf(int x, int z) => x >= 0 && z >= 0 && x < Columns && z < Rows ? _cover[(z * Columns) + x] : 0;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - MinX) * _inverseCell);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - MinZ) * _inverseCell);

    /// <summary>The centre of a cell in world metres, at height <paramref name="y"/>.</summary>
    public Vector3 CellCentre(int x, int z, float y = 0f) =>
        new(MinX + ((x + 0.5f) * CellSize), y, MinZ + ((z + 0.5f) * CellSize));

    /// <summary>
    /// Blocks a world rectangle for good (walls, the floor outside the store's shape). Cells the
    /// rectangle only touches at an edge stay free.
    /// </summary>
    public void BlockArea(float minX, float minZ, float maxX, float maxZ)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ) || maxX <= minX || maxZ <= minZ)
        {
            Scene.Log.Error($"scene '{Scene.Name}': blocked area ({minX}, {minZ})…({maxX}, {maxZ}) is empty or not a number");
            return;
        }

        float eps = CellSize * 1e-4f;
        int x0 = Math.Max(0, CellX(minX + eps));
        int z0 = Math.Max(0, CellZ(minZ + eps));
        int x1 = Math.Min(Columns - 1, CellX(maxX - eps));
        int z1 = Math.Min(Rows - 1, CellZ(maxZ - eps));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                _cover[(z * Columns) + x]++;
            }
        }

        Version++;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> (both on the grid) and writes its
    /// corners, smoothed and excluding the start, into <paramref name="corners"/>. When the target cannot be
    /// reached the path ends at the nearest reachable point, given in <paramref name="reached"/>, and the
    /// answer is <see cref="NavPathStatus.Partial"/>. Points off the grid or not numbers give
    /// <see cref="NavPathStatus.Invalid"/> and an empty list. Heights are taken from <paramref name="to"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 reached)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        reached = from;
        if (!MathUtil.IsFinite(from) || !MathUtil.IsFinite(to) || !Contains(from) || !Contains(to))
        {
            return NavPathStatus.Invalid;
        }

        return _finder.Find(from, to, corners, out reached);
    }

    /// <summary>
    /// True when a point walking straight from <paramref name="a"/> to <paramref name="b"/> crosses only
    /// free cells; passing exactly through a cell corner needs both cells beside the corner free.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - MinX) * _inverseCell;
        float az = (a.Z - MinZ) * _inverseCell;
        float bx = (b.X - MinX) * _inverseCell;
        float bz = (b.Z - MinZ) * _inverseCell;
        int cx = (int)MathF.Floor(ax);
        int cz = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx);
        int ez = (int)MathF.Floor(bz);
        if (!IsFree(cx, cz))
        {
            return false;
        }

        float dx = bx - ax;
        float dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - ax) / dx : stepX < 0 ? (ax - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - az) / dz : stepZ < 0 ? (az - cz) / -dz : float.PositiveInfinity;
        int left = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while (left > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Exactly through a corner: squeezing diagonally between two blocked cells is not allowed.
                if (!IsFree(cx + stepX, cz) || !IsFree(cx, cz + stepZ))
                {
                    return false;
                }

                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                left -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                left--;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                left--;
            }

            if (!IsFree(cx, cz))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Where a point at <paramref name="from"/> ends up when pushed by <paramref name="offset"/> over the
    /// floor: it stops at the edge of blocked cells and slides along them (each axis is resolved on its
    /// own), and never leaves the grid. A point that stands inside a blocked cell may walk out of it.
    /// Height is left as it is.
    /// </summary>
    public Vector3 ClampMove(Vector3 from, Vector3 offset)
    {
        float x = Math.Clamp(from.X, MinX, MaxX);
        float z = Math.Clamp(from.Z, MinZ, MaxZ);
        float eps = CellSize * 1e-4f;

        // Steps of at most half a cell can never skip over a blocked cell.
        float longest = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(longest / (CellSize * 0.5f)));
        steps = Math.Min(steps, 4 * (Columns + Rows));
        float sx = offset.X / steps;
        float sz = offset.Z / steps;
        for (int i = 0; i < steps && (sx != 0 || sz != 0); i++)
        {
            if (sx != 0)
            {
                float nx = Math.Clamp(x + sx, MinX + eps, MaxX - eps);
                int tx = CellX(nx);
                int cz = CellZ(z);
                int cx = CellX(x);
                if (tx != cx && !IsFree(tx, cz) && IsFree(cx, cz))
                {
                    nx = sx > 0 ? MinX + (tx * CellSize) - eps : MinX + ((tx + 1) * CellSize) + eps;
                    sx = 0;
                }

                x = nx;
            }

            if (sz != 0)
            {
                float nz = Math.Clamp(z + sz, MinZ + eps, MaxZ - eps);
                int tz = CellZ(nz);
                int cx = CellX(x);
                int cz = CellZ(z);
                if (tz != cz && !IsFree(cx, tz) && IsFree(cx, cz))
                {
                    nz = sz > 0 ? MinZ + (tz * CellSize) - eps : MinZ + ((tz + 1) * CellSize) + eps;
                    sz = 0;
                }

                z = nz;
            }
        }

        return new Vector3(x, from.Y, z);
    }

    /// <summary>The free cell nearest to the cell at (x, z), searching outward ring by ring; false if the grid is all blocked.</summary>
    public bool TryNearestFreeCell(int x, int z, out int freeX, out int freeZ)
    {
        x = Math.Clamp(x, 0, Columns - 1);
        z = Math.Clamp(z, 0, Rows - 1);
        freeX = x;
        freeZ = z;
        if (IsFree(x, z))
        {
            return true;
        }

        int bestDist = int.MaxValue;
        int maxRing = Math.Max(Columns, Rows);
        for (int r = 1; r <= maxRing; r++)
        {
            // A ring at Chebyshev distance r holds cells at squared distance r² … 2r²; stop once no
            // further ring can beat the best found.
            if (bestDist <= r * r)
            {
                break;
            }

            for (int dz = -r; dz <= r; dz++)
            {
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int cx = x + dx;
                    int cz = z + dz;
                    int d = (dx * dx) + (dz * dz);
                    if (d < bestDist && IsFree(cx, cz))
                    {
                        bestDist = d;
                        freeX = cx;
                        freeZ = cz;
                    }
                }
            }
        }

        return bestDist != int.MaxValue;
    }

    void ISceneSystem.Step(Scene scene)
    {
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.PoseChanged())
            {
                Unstamp(o);
                Stamp(o);
            }
        }

        // A new frame's searches: the waiting requests first, over this frame's walkable area.
        _agentPathsThisFrame = 0;
        while (_waiting.Count > 0 && HasAgentPathRoom)
        {
            var w = _waiting.Dequeue();
            if (w.Agent.IsWaitingFor(this, w.Ticket))
            {
                _agentPathsThisFrame++;
                w.Agent.FindWaitingPath(this);
            }
        }
    }

    private bool HasAgentPathRoom => AgentPathsPerFrame <= 0 || _agentPathsThisFrame < AgentPathsPerFrame;

    /// <summary>Counts one agent's search against this frame's room; false when there is none left (the agent waits).</summary>
    internal bool TryTakeAgentPath()
    {
        // Requests wait only while the frame has no room left, so a new one never overtakes a waiting one.
        if (!HasAgentPathRoom)
        {
            return false;
        }

        _agentPathsThisFrame++;
        return true;
    }

    /// <summary>Puts an agent's request at the back of the waiting line; <paramref name="ticket"/> tells a stale entry from a live one.</summary>
    internal void Wait(NavAgent agent, int ticket) => _waiting.Enqueue(new WaitingAgent(agent, ticket));

    /// <summary>Stamps an obstacle (it was switched on); called by <see cref="NavObstacle"/>.</summary>
    internal void Add(NavObstacle o)
    {
        if (o.Grid == this)
        {
            return;
        }

        o.Grid?.Remove(o);
        o.Grid = this;
        _obstacles.Add(o);
        Stamp(o);
    }

    /// <summary>Unstamps an obstacle (it was switched off or destroyed).</summary>
    internal void Remove(NavObstacle o)
    {
        if (o.Grid != this)
        {
            return;
        }

        Unstamp(o);
        _obstacles.Remove(o);
        o.Grid = null;
    }

    internal void Restamp(NavObstacle o)
    {
        if (o.Grid == this)
        {
            Unstamp(o);
            Stamp(o);
        }
    }

    internal int CoverIndex(int x, int z) => (z * Columns) + x;

    internal bool IsFreeIndex(int index) => _cover[index] == 0;

    private void Stamp(NavObstacle o)
    {
        var cells = o.StampedCells;
        cells.Clear();
        o.RecordPose();
        if (!o.TryFootprint(out var centre, out var a, out var b))
        {
            Version++;
            return;
        }

        // The footprint is a parallelogram centre ± a ± b on the floor; a cell is covered when its square
        // and the parallelogram overlap by more than a hair (separating axes: x, z and the two edge normals).
        float ex = MathF.Abs(a.X) + MathF.Abs(b.X);
        float ez = MathF.Abs(a.Y) + MathF.Abs(b.Y);
        float eps = CellSize * 1e-3f;
        int x0 = Math.Max(0, CellX(centre.X - ex + eps));
        int x1 = Math.Min(Columns - 1, CellX(centre.X + ex - eps));
        int z0 = Math.Max(0, CellZ(centre.Y - ez + eps));
        int z1 = Math.Min(Rows - 1, CellZ(centre.Y + ez - eps));
        var na = Normal(a);
        var nb = Normal(b);
        float half = CellSize * 0.5f;
        float ra = na == Vector2.Zero ? 0 : MathF.Abs(Vector2.Dot(b, na));
        float rb = nb == Vector2.Zero ? 0 : MathF.Abs(Vector2.Dot(a, nb));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(MinX + ((x + 0.5f) * CellSize), MinZ + ((z + 0.5f) * CellSize));
                var d = centre - c;
                if (na != Vector2.Zero && MathF.Abs(Vector2.Dot(d, na)) >= ra + (half * (MathF.Abs(na.X) + MathF.Abs(na.Y))) - eps)
                {
                    continue;
                }

                if (nb != Vector2.Zero && MathF.Abs(Vector2.Dot(d, nb)) >= rb + (half * (MathF.Abs(nb.X) + MathF.Abs(nb.Y))) - eps)
                {
                    continue;
                }

                int index = (z * Columns) + x;
                _cover[index]++;
                cells.Add(index);
            }
        }

        Version++;
    }

    private void Unstamp(NavObstacle o)
    {
        var cells = o.StampedCells;
        for (int i = 0; i < cells.Count; i++)
        {
            _cover[cells[i]]--;
        }

        cells.Clear();
        Version++;
    }

    private readonly record struct WaitingAgent(NavAgent Agent, int Ticket);

    private static Vector2 Normal(Vector2 edge)
    {
        float len = edge.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-edge.Y / len, edge.X / len);
    }
}
