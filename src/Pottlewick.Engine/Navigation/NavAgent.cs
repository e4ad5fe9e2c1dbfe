using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavGrid"/>: paths are found at once when a destination is
/// set (unless the grid's <see cref="NavGrid.AgentPathsPerFrame"/> is used up this frame: then the agent
/// stands still, <see cref="PathPending"/>, until a later frame finds its path), followed in
/// <see cref="OnTick"/> on scaled frame time, speeding up and braking at <see cref="Acceleration"/> so the
/// agent comes to rest on the destination, and re-found when an obstacle switched on (or moved) blocks the
/// rest of the way. The object turns about y toward its velocity at <see cref="AngularSpeed"/>. Heights are
/// left alone: the walk happens on the x/z plane. An agent with no path to follow stops ticking until a path
/// is found again (standing, sitting, queueing).
/// <para>
/// A destination that cannot be reached is not an error: the agent walks to the nearest reachable point,
/// <see cref="PathStatus"/> says <see cref="NavPathStatus.Partial"/> and <see cref="Destination"/> is that
/// point, so game logic waiting on <see cref="RemainingDistance"/> finishes instead of waiting forever.
/// Bad input (not a number, off the grid, no grid) is refused with a logged error naming the object.
/// </para>
/// </summary>
public sealed class NavAgent : SceneComponent
{
    private readonly List<Vector3> _corners = new(16);
    private float _speed = 3.5f;
    private float _acceleration = 40f;
    private float _angularSpeed = 720f;
    private float _stoppingDistance;
    private float _pathSpeed;
    private int _corner;
    private int _pathVersion;
    private bool _hasDestination;
    private bool _pathPending;
    private int _waitTicket;
    private bool _reportedBadPosition;
    private string? _pendingProblem;

    // What content sets: the agent as it is made. Speed, acceleration and turning speed change at run time.
    [Setting("Speed")]
    public float InitialSpeed { get => Speed; init => Speed = value; }

    [Setting("Acceleration")]
    public float InitialAcceleration { get => Acceleration; init => Acceleration = value; }

    [Setting("AngularSpeed")]
    public float InitialAngularSpeed { get => AngularSpeed; init => AngularSpeed = value; }

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Checked(value, _speed, nameof(Speed));
    }

    /// <summary>How fast the agent gains and loses speed, in metres per second per second (more than 0).</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Checked(value, _acceleration, nameof(Acceleration), positive: true);
    }

    /// <summary>How fast the object turns toward where it walks, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Checked(value, _angularSpeed, nameof(AngularSpeed));
    }

    /// <summary>The agent stops this many metres (along the path) short of the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Checked(value, _stoppingDistance, nameof(StoppingDistance));
    }

    /// <summary>Turn the object toward its velocity while walking (on by default).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Metres per second the agent moves this frame; exactly <see cref="Vector3.Zero"/> when not walking.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while following a path (until arrival, a reset or a warp). A stopped agent keeps its path.</summary>
    public bool HasPath => _corner < _corners.Count;

    /// <summary>
    /// True while the request waits for a frame with room for its search (see <see cref="NavGrid.AgentPathsPerFrame"/>).
    /// The agent stands still meanwhile, <see cref="Destination"/> is the point asked for and
    /// <see cref="RemainingDistance"/> the straight distance to it.
    /// </summary>
    public bool PathPending => _pathPending;

    public NavPathStatus PathStatus { get; private set; }

    /// <summary>Where the agent is actually going: the requested point, or the nearest reachable one.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 RequestedDestination { get; private set; }

    /// <summary>
    /// Held in place with zero velocity while true; the path is kept and walking resumes (from rest) when cleared.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>The corners still ahead, the last one being <see cref="Destination"/>.</summary>
    public int CornerCount => _corners.Count - _corner;

    /// <summary>
    /// Metres left to walk: along the path while there is one, else the straight distance to the
    /// destination (within <see cref="StoppingDistance"/> after arriving); 0 when no destination was set.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination || Object is null)
            {
                return 0f;
            }

            var pos = Object.Position;
            return HasPath ? PathLength(pos) : Flat(Destination - pos).Length();
        }
    }

    private NavGrid? Grid => Object is null ? null : NavGrid.Of(Scene);

    /// <summary>One of the corners still ahead (0 is the next).</summary>
    public Vector3 CornerAt(int index) => _corners[_corner + index];

    /// <summary>
    /// Finds a path to <paramref name="target"/> and starts walking it. True when the path reaches the
    /// target; false when it only gets near (see <see cref="PathStatus"/>, <see cref="Destination"/>) or when
    /// the request was refused (logged; the agent carries on as before).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = Grid;
        if (!CanPath(grid, target, "destination"))
        {
            return false;
        }

        RequestedDestination = target;
        return RequestPath(grid!);
    }

    /// <summary>Forgets the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        _pathPending = false;
        _corners.Clear();
        _corner = 0;
        _pathSpeed = 0;
        _hasDestination = false;
        PathStatus = NavPathStatus.None;
        Velocity = Vector3.Zero;
    }

    /// <summary>Holds the agent in place (velocity zero at once), keeping its path.</summary>
    public void Stop()
    {
        IsStopped = true;
        _pathSpeed = 0;
        Velocity = Vector3.Zero;
    }

    public void Resume() => IsStopped = false;

    /// <summary>Puts the agent at <paramref name="position"/> on the grid at once, dropping its path. False (logged) if refused.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = Grid;
        if (grid is null)
        {
            Log.Error($"agent '{Object}' cannot warp: scene '{Scene.Name}' has no walkable grid");
            return false;
        }

        if (!MathUtil.IsFinite(position) || !grid.Contains(position))
        {
            Log.Error($"agent '{Object}' cannot warp to {position}: {Describe(grid, position)}");
            return false;
        }

        ResetPath();
        Object.Position = position;
        _reportedBadPosition = false;
        return true;
    }

    /// <summary>
    /// Pushes the agent by <paramref name="offset"/> metres (the joystick-driven player), stopping at blocked
    /// cells and sliding along them, never off the grid. The path, if any, is kept; <see cref="Velocity"/> is
    /// not changed.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var grid = Grid;
        if (grid is null)
        {
            Log.Error($"agent '{Object}' cannot move: scene '{Scene.Name}' has no walkable grid");
            return;
        }

        var pos = Object.Position;
        if (!MathUtil.IsFinite(offset))
        {
            Log.Error($"agent '{Object}' was asked to move by {offset}, which is not a number; it stays put");
            return;
        }

        if (!MathUtil.IsFinite(pos))
        {
            ReportBadPosition(pos);
            return;
        }

        Object.Position = grid.ClampMove(pos, offset);
    }

    protected internal override void OnCreated()
    {
        if (_pendingProblem is not null)
        {
            Log.Error($"agent '{Object}': {_pendingProblem}");
            _pendingProblem = null;
        }
    }

    protected internal override void OnDisabled()
    {
        _pathSpeed = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Whether the grid's waiting entry with <paramref name="ticket"/> still stands for this agent's request.</summary>
    internal bool IsWaitingFor(NavGrid grid, int ticket) =>
        _pathPending && ticket == _waitTicket && Object is not null && !Object.IsDestroyed && Object.Scene == grid.Scene;

    /// <summary>The grid has room for the waiting request this frame: search it now, from where the agent stands.</summary>
    internal void FindWaitingPath(NavGrid grid)
    {
        _pathPending = false;
        var pos = Object.Position;
        if (!MathUtil.IsFinite(pos) || !grid.Contains(pos))
        {
            Log.Error($"agent '{Object}' cannot walk from {pos}: {Describe(grid, pos)}");
            ResetPath();
            return;
        }

        Repath(grid, RequestedDestination);
    }

    protected internal override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (!HasPath || IsStopped || dt <= 0)
        {
            Velocity = Vector3.Zero;
            if (IsStopped)
            {
                _pathSpeed = 0;
            }

            // Without a path every tick would only say "standing still" again: sleep until the next path is found.
            TickSuspended = !HasPath;
            return;
        }

        var grid = Grid;
        var pos = Object.Position;
        if (grid is null || !MathUtil.IsFinite(pos))
        {
            if (grid is null)
            {
                Log.Error($"agent '{Object}' lost its walkable grid; it stops");
            }
            else
            {
                ReportBadPosition(pos);
            }

            ResetPath();
            return;
        }

        if (grid.Version != _pathVersion)
        {
            Revalidate(grid, pos);
            if (!HasPath)
            {
                Velocity = Vector3.Zero;
                return;
            }
        }

        Advance(pos, dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static string Describe(NavGrid grid, Vector3 p) => MathUtil.IsFinite(p)
        ? $"it is outside the walkable grid (x {grid.MinX}…{grid.MaxX}, z {grid.MinZ}…{grid.MaxZ})"
        : "it is not a number";

    private bool CanPath(NavGrid? grid, Vector3 target, string what)
    {
        if (grid is null)
        {
            Log.Error($"agent '{Object}' cannot walk: scene '{Scene.Name}' has no walkable grid");
            return false;
        }

        if (!MathUtil.IsFinite(target) || !grid.Contains(target))
        {
            Log.Error($"agent '{Object}' refused {what} {target}: {Describe(grid, target)}");
            return false;
        }

        var pos = Object.Position;
        if (!MathUtil.IsFinite(pos) || !grid.Contains(pos))
        {
            Log.Error($"agent '{Object}' cannot walk from {pos}: {Describe(grid, pos)}");
            return false;
        }

        return true;
    }

    /// <summary>Searches the path to <see cref="RequestedDestination"/> now if the frame has room, else waits in the grid's line.</summary>
    private bool RequestPath(NavGrid grid)
    {
        if (grid.TryTakeAgentPath())
        {
            _pathPending = false;
            return Repath(grid, RequestedDestination);
        }

        // Stand still until the search is made; a request already waiting keeps its place with the new target.
        _corners.Clear();
        _corner = 0;
        _pathSpeed = 0;
        Velocity = Vector3.Zero;
        _hasDestination = true;
        Destination = RequestedDestination;
        if (!_pathPending)
        {
            _pathPending = true;
            grid.Wait(this, ++_waitTicket);
        }

        return false;
    }

    private bool Repath(NavGrid grid, Vector3 target)
    {
        var pos = Object.Position;
        var status = grid.FindPath(pos, target, _corners, out var reached);
        _corner = 0;
        TickSuspended = false;
        _pathVersion = grid.Version;
        _hasDestination = true;
        PathStatus = status;
        Destination = new Vector3(reached.X, target.Y, reached.Z);
        if (!HasPath)
        {
            // Already there (or nowhere better to go).
            _pathSpeed = 0;
            Velocity = Vector3.Zero;
        }
        else if (PathLength(pos) <= _stoppingDistance)
        {
            Arrive();
        }

        return status == NavPathStatus.Complete;
    }

    /// <summary>The walkable area changed: keep the path if the rest of it is still clear, else find a new one.</summary>
    private void Revalidate(NavGrid grid, Vector3 pos)
    {
        _pathVersion = grid.Version;
        bool clear = PathStatus == NavPathStatus.Complete && grid.IsWalkable(pos);
        var from = pos;
        for (int i = _corner; clear && i < _corners.Count; i++)
        {
            clear = grid.HasLineOfSight(from, _corners[i]);
            from = _corners[i];
        }

        if (!clear && grid.Contains(RequestedDestination))
        {
            float keep = _pathSpeed;
            RequestPath(grid);
            if (!_pathPending)
            {
                _pathSpeed = keep;
            }
        }
    }

    private float PathLength(Vector3 pos)
    {
        float total = 0;
        var from = Flat(pos);
        for (int i = _corner; i < _corners.Count; i++)
        {
            var c = Flat(_corners[i]);
            total += Vector3.Distance(from, c);
            from = c;
        }

        return total;
    }

    private void Advance(Vector3 pos, float dt)
    {
        float toGo = PathLength(pos) - _stoppingDistance;
        if (toGo <= 0)
        {
            Arrive();
            return;
        }

        // Brake so that speed reaches zero exactly at the stopping point: v ≤ √(2·a·d).
        float target = MathF.Min(_speed, MathF.Sqrt(2f * _acceleration * toGo));
        _pathSpeed = target < _pathSpeed ? target : MathF.Min(target, _pathSpeed + (_acceleration * dt));
        float step = _pathSpeed * dt;
        if (step >= toGo)
        {
            WalkAlong(pos, toGo);
            Arrive();
            return;
        }

        var dir = WalkAlong(pos, step);
        Velocity = dir * _pathSpeed;
        Turn(dir, dt);
    }

    /// <summary>Moves the object <paramref name="distance"/> metres along the path; returns the direction of travel.</summary>
    private Vector3 WalkAlong(Vector3 pos, float distance)
    {
        var dir = Vector3.Zero;
        float y = pos.Y;
        var at = Flat(pos);
        while (_corner < _corners.Count)
        {
            var c = Flat(_corners[_corner]);
            var leg = c - at;
            float len = leg.Length();
            if (len > 1e-6f)
            {
                dir = leg / len;
            }

            if (distance < len)
            {
                at += dir * distance;
                break;
            }

            distance -= len;
            at = c;
            _corner++;
            if (_corner == _corners.Count || distance <= 0)
            {
                break;
            }
        }

        Object.Position = new Vector3(at.X, y, at.Z);
        return dir;
    }

    private void Arrive()
    {
        _corners.Clear();
        _corner = 0;
        _pathSpeed = 0;
        Velocity = Vector3.Zero;
    }

    private void Turn(Vector3 dir, float dt)
    {
        if (!UpdateRotation || dir == Vector3.Zero)
        {
            return;
        }

        float current = Object.EulerAngles.Y;
        float wanted = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float delta = MathUtil.DeltaAngle(current, wanted);
        float maxTurn = _angularSpeed * dt;
        float turned = MathF.Abs(delta) <= maxTurn ? delta : MathF.CopySign(maxTurn, delta);
        Object.Rotation = MathUtil.FromEuler(new Vector3(0, current + turned, 0));
    }

    private void ReportBadPosition(Vector3 pos)
    {
        if (!_reportedBadPosition)
        {
            _reportedBadPosition = true;
            Log.Error($"agent '{Object}' stands at {pos}, which is not a number; it stops until warped");
        }
    }

    private float Checked(float value, float old, string what, bool positive = false)
    {
        if (float.IsFinite(value) && (positive ? value > 0 : value >= 0))
        {
            return value;
        }

        string problem = $"{what} must be a finite number {(positive ? "> 0" : "≥ 0")}, not {value}; kept {old}";
        if (Object is null)
        {
            _pendingProblem = problem;
        }
        else
        {
            Log.Error($"agent '{Object}': {problem}");
        }

        return old;
    }
}
