using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Physics;

/// <summary>
/// The trigger volumes and falling bodies of one scene. Each physics stage it moves the bodies, finds
/// which volumes overlap and tells both objects' components about contacts that began or ended.
/// <para>
/// Order: exits first, in the order those contacts began; then enters, in the order of the two volumes'
/// creation (the earlier-made volume's pair first). Within one contact the earlier-made volume's object
/// hears first. Across ticks a contact that began earlier is always older, so a carrier standing on two mats
/// lists the first one entered first (<see cref="GetContacts"/>).
/// </para>
/// <para>
/// Broad phase: volumes that have not moved for <see cref="SleepAfterTicks"/> ticks rest in uniform grids (one
/// per layer) of <see cref="CellSize"/> on the floor plane, rebuilt only when their membership changes. Each moving
/// volume keeps the short list of resting ones within a metre of it on the layers it reports to, read from the
/// grids again only when it leaves that box, and tests only those each tick. Moving volumes meet each other through
/// a sweep along x over a list kept sorted from tick to tick (they move little per tick, so re-sorting it costs
/// about one pass), split by layer so that layers that never report to each other are never swept against each
/// other. Contacts are held in a set keyed by the two volumes' serials; only awake volumes' contacts are re-tested,
/// and contacts between two resting volumes cannot change and are not looked at.
/// The layer matrix is consulted when a contact is found and whenever either volume moves, so a contact
/// whose layers stop being allowed (a layer change, say) ends with an exit; a layer change the matrix
/// allows keeps the contact as it is.
/// </para>
/// </summary>
public sealed class TriggerWorld : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<TriggerVolume> _volumes = [];
    private readonly List<FallingBody> _bodies = [];
    private readonly List<int> _awake = [];

    // What the broad phase reads per neighbour, packed by volume index so a query walks one array
    // instead of chasing every neighbour's component.
    private Hot[] _hot = new Hot[64];
    private long[] _endingKeys = new long[64];
    private readonly List<int> _hits = [];
    // Resting volumes in one grid per layer, so a moving volume reads only the layers it reports to: a walker
    // passing a crowd of resting customers on a layer it never meets reads none of them.
    private readonly SpatialGrid?[] _restingGrids = new SpatialGrid?[LayerMask.LayerCount];
    private uint _restingLayers;

    // Awake volumes by index, in order of their bounds' low x; the sweep for moving pairs.
    private int[] _sweep = new int[64];

    // Four places past the last hold boxes that meet nothing, so the sweep can test four at a time.
    private float[] _sweepKey = new float[64 + SweepPad];
    private Vector128<float>[] _sweepMin = new Vector128<float>[64 + SweepPad];
    private Vector128<float>[] _sweepMax = new Vector128<float>[64 + SweepPad];
    private int _sweepCount;

    // The sweep list again, split by layer (each layer's run in sweep order, four boxes that meet nothing after
    // it), so layers that never report to each other are never swept against each other: a crowd of customers
    // standing on one spot costs what its contacts with other layers cost, not a test of every customer pair.
    private int[] _groupItem = new int[64 + GroupPad];
    private float[] _groupKey = new float[64 + GroupPad];
    private Vector128<float>[] _groupMin = new Vector128<float>[64 + GroupPad];
    private Vector128<float>[] _groupMax = new Vector128<float>[64 + GroupPad];
    private readonly int[] _groupStart = new int[LayerMask.LayerCount];
    private readonly int[] _groupCount = new int[LayerMask.LayerCount];
    private bool _sweepDirty;

    // Per volume index: in the sweep list; awake this tick (equals _tick).
    private bool[] _inSweep = new bool[64];
    private int[] _awakeMark = new int[64];
    private int _tick;

    // Every contact held, by the serials of its two volumes: "already touching?" is one look-up however many
    // contacts a volume holds (a crowd standing on one spot holds thousands).
    private readonly HashSet<long> _held = [];

    // Rises with every contact begun: the begin order of contacts, which orders exits and contact lists.
    private long _nextSince;

    // Per awake volume: the resting volumes overlapping its bounds grown by NearMargin, valid while its bounds
    // stay inside that grown box and the resting grid is the one it was read from (version).
    private Near[] _near = new Near[64];

    // Per volume index: its object; and what the last look at a resting volume saw, so one that nothing touched
    // since is passed over after reading only its object's pose version and layer. Packed side by side because
    // every volume's entry is read every tick.
    private SceneObject?[] _objectOf = new SceneObject?[64];
    private Seen[] _seen = new Seen[64];
    private int _restingVersion = 1;
    private readonly List<Pair> _newPairs = [];
    private readonly List<Ending> _endings = [];
    private readonly List<Event> _events = [];
    private float _cellSize = 4f;
    private bool _restingDirty = true;
    private int _nextSerial;

    // Far enough that a walker re-reads the resting grid only every few ticks, near enough to keep the list short.
    private const float NearMargin = 1f;
    private const int NearCapacity = 8;
    private const int SweepPad = 4;
    private const int GroupPad = SweepPad * LayerMask.LayerCount;

    private TriggerWorld(Scene scene)
    {
        _scene = scene;
    }

    public FrameStage Stage => FrameStage.Physics;

    /// <summary>Which layer pairs report contacts; all of them until the game says otherwise.</summary>
    public LayerMatrix Layers { get; set; } = new();

    /// <summary>Edge of a broad-phase cell in metres: about the size of a typical mat.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                _scene.Log.Error($"trigger world of '{_scene.Name}': cell size {value} must be a positive number; kept {_cellSize}");
                return;
            }

            _cellSize = value;
            _restingDirty = true;
        }
    }

    /// <summary>Ticks a volume must keep still before it rests in the static grid.</summary>
    public int SleepAfterTicks { get; set; } = 8;

    /// <summary>Acceleration of falling bodies in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Height of the floor plane bodies land on, in metres.</summary>
    public float FloorHeight { get; set; }

    /// <summary>The layer a landing reports as the floor's.</summary>
    public int FloorLayer { get; set; }

    /// <summary>Volumes enabled on active objects (taken-out ones included).</summary>
    public int VolumeCount => _volumes.Count;

    /// <summary>Contacts currently held (trigger and solid).</summary>
    public int ContactCount => _held.Count;

    /// <summary>The scene's trigger world, made and added to the scene the first time it is asked for.</summary>
    public static TriggerWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<TriggerWorld>() ?? scene.AddSystem(new TriggerWorld(scene));
    }

    /// <summary>True when the two volumes are in contact as of the last physics step.</summary>
    public static bool AreTouching(TriggerVolume a, TriggerVolume b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.World is { } world && world == b.World && a.WorldIndex >= 0 && b.WorldIndex >= 0
            && world._held.Contains(Key(a.Serial, b.Serial));
    }

    /// <summary>Appends the volumes touching <paramref name="volume"/>, oldest contact first.</summary>
    public static void GetContacts(TriggerVolume volume, List<TriggerVolume> results)
    {
        ArgumentNullException.ThrowIfNull(volume);
        ArgumentNullException.ThrowIfNull(results);
        var contacts = volume.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            results.Add(contacts[i].Other);
        }
    }

    public void Step(Scene scene)
    {
        float dt = scene.Host.Time.DeltaTime;
        StepBodies(dt);
        RefreshVolumes();
        if (_restingDirty)
        {
            RebuildRestingGrid();
        }

        UpdateSweep();
        RetestPairs();
        FindNewPairs();
        Deliver();
    }

    internal void Add(TriggerVolume volume)
    {
        if (volume.WorldIndex >= 0)
        {
            return;
        }

        volume.WorldIndex = _volumes.Count;
        volume.Serial = ++_nextSerial;
        volume.Awake = true;
        volume.StillTicks = 0;
        volume.HasBounds = false;
        volume.WasPlaced = false;
        volume.Rejected = false;
        if (_volumes.Count == _hot.Length)
        {
            int size = _hot.Length * 2;
            Array.Resize(ref _hot, size);
            Array.Resize(ref _sweep, size);
            Array.Resize(ref _sweepKey, size + SweepPad);
            Array.Resize(ref _sweepMin, size + SweepPad);
            Array.Resize(ref _sweepMax, size + SweepPad);
            Array.Resize(ref _groupItem, size + GroupPad);
            Array.Resize(ref _groupKey, size + GroupPad);
            Array.Resize(ref _groupMin, size + GroupPad);
            Array.Resize(ref _groupMax, size + GroupPad);
            Array.Resize(ref _inSweep, size);
            Array.Resize(ref _awakeMark, size);
            Array.Resize(ref _near, size);
            Array.Resize(ref _objectOf, size);
            Array.Resize(ref _seen, size);
        }

        int index = _volumes.Count;
        _hot[index] = default;
        _hot[index].Serial = volume.Serial;
        _hot[index].Order = volume.Order;
        _inSweep[index] = false;
        _awakeMark[index] = 0;
        _near[index] = default;
        _objectOf[index] = volume.Object;
        _seen[index] = new Seen { Look = true };
        _volumes.Add(volume);
    }

    internal void Remove(TriggerVolume volume)
    {
        int index = volume.WorldIndex;
        if (index < 0 || index >= _volumes.Count || _volumes[index] != volume)
        {
            return;
        }

        ForgetPartners(volume);
        int last = _volumes.Count - 1;
        if (index != last)
        {
            var moved = _volumes[last];
            _volumes[index] = moved;
            _hot[index] = _hot[last];
            _objectOf[index] = _objectOf[last];
            _seen[index] = _seen[last];

            // Contacts name volumes and serials, not indices, so the moved volume's follow it as they are.
            moved.WorldIndex = index;
        }

        _volumes.RemoveAt(last);
        _objectOf[last] = null;
        _hot[last] = default;
        volume.WorldIndex = -1;
        _restingDirty = true;

        // Indices moved, so the sweep list is laid anew from the awake volumes.
        _sweepDirty = true;
    }

    /// <summary>A volume's shape, layer or solidity was set: look at it properly next step.</summary>
    internal void NoteChange(TriggerVolume volume)
    {
        int index = volume.WorldIndex;
        if (index >= 0 && index < _volumes.Count && _volumes[index] == volume)
        {
            _seen[index].Look = true;
        }
    }

    internal void AddBody(FallingBody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void RemoveBody(FallingBody body) => _bodies.Remove(body);

    private static bool Overlaps(in Hot a, in Hot b)
    {
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        if (aMin.X >= bMax.X || bMin.X >= aMax.X || aMin.Y >= bMax.Y || bMin.Y >= aMax.Y || aMin.Z >= bMax.Z || bMin.Z >= aMax.Z)
        {
            return false;
        }

        if (a.Sphere && b.Sphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) < r * r;
        }

        if (a.Sphere)
        {
            return SphereTouchesBox(a.Center, a.Radius, bMin, bMax);
        }

        return !b.Sphere || SphereTouchesBox(b.Center, b.Radius, aMin, aMax);
    }

    private static bool SphereTouchesBox(Vector3 center, float radius, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(center, min, max);
        return Vector3.DistanceSquared(center, closest) < radius * radius;
    }

    /// <summary>The key of the contact between the volumes holding these serials, the same either way round.</summary>
    private static long Key(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;

    /// <summary>Ends every contact of a volume leaving play, silently.</summary>
    private void ForgetPartners(TriggerVolume volume)
    {
        var contacts = volume.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            RemoveContact(c.Other.Contacts, c.Since);
            _held.Remove(Key(volume.Serial, c.Other.Serial));
        }

        contacts.Clear();
    }

    private void Link(TriggerVolume a, TriggerVolume b, bool solid)
    {
        long since = ++_nextSince;
        a.Contacts.Add(new HeldContact(b, since, solid));
        b.Contacts.Add(new HeldContact(a, since, solid));
        _held.Add(Key(a.Serial, b.Serial));
    }

    private void Unlink(TriggerVolume a, TriggerVolume b, long since)
    {
        RemoveContact(a.Contacts, since);
        RemoveContact(b.Contacts, since);
        _held.Remove(Key(a.Serial, b.Serial));
    }

    /// <summary>
    /// Removes the contact begun at <paramref name="since"/>: a volume's list is in begin order, so it is found by
    /// halving rather than by walking a crowd's worth of entries.
    /// </summary>
    private static void RemoveContact(List<HeldContact> contacts, long since)
    {
        var span = CollectionsMarshal.AsSpan(contacts);
        int lo = 0, hi = span.Length - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            long s = span[mid].Since;
            if (s == since)
            {
                contacts.RemoveAt(mid);
                return;
            }

            if (s < since)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
    }

    private bool IsPartner(int a, int b) => _held.Contains(Key(_hot[a].Serial, _hot[b].Serial));

    private static bool HasDynamicBody(SceneObject obj)
    {
        var body = obj.GetComponent<FallingBody>();
        return body is not null && body.IsActiveAndEnabled && !body.IsKinematic;
    }

    private void StepBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Integrate(dt, Gravity, FloorHeight))
            {
                _events.Add(new Event(EventKind.Floor, null, null, body.Object));
            }
        }
    }

    private void RefreshVolumes()
    {
        _awake.Clear();
        var objects = _objectOf;
        var seens = _seen;
        var hots = _hot;
        for (int i = 0; i < _volumes.Count; i++)
        {
            // Resting (or out of play) with nothing set on the volume and its object's pose and layer as last
            // seen: nothing below could change.
            var obj = objects[i]!;
            ref var seen = ref seens[i];
            if (!seen.Look && obj.PoseVersion == seen.Pose && obj.Layer == seen.Layer)
            {
                continue;
            }

            // Touched is answered by this look; an awake volume is looked at again next tick regardless.
            seen.Look = hots[i].Awake;
            seen.Layer = obj.Layer;
            var v = _volumes[i];
            int layer = v.Layer;
            bool shapeSame = v.HasBounds && v.ShapeVersion == v.SeenShapeVersion;
            bool same = shapeSame && obj.PoseVersion == v.SeenPoseVersion;
            if (v.Rejected && same)
            {
                // Still as broken as when it was reported.
                continue;
            }

            bool changed = !same || layer != v.LastLayer || v.IsSolid != v.LastSolid;
            if (!changed && !v.Awake)
            {
                // Resting and untouched: its packed entry is as it was when it fell asleep.
                continue;
            }

            if (!same)
            {
                v.HasBounds = true;
                v.SeenShapeVersion = v.ShapeVersion;

                // A shape that passed before and has not changed since still passes; only a move happened.
                string? problem = shapeSame && !v.Rejected ? null : v.ShapeProblem();
                Vector3 min = default, max = default, center = default;
                float radius = 0;
                if (problem is null && !v.ComputeWorldShape(out min, out max, out center, out radius))
                {
                    problem = $"position {obj.TransformPoint(v.Center)} is not a number";
                }

                // Read after the pose was read, which settles it.
                v.SeenPoseVersion = obj.PoseVersion;
                seen.Pose = v.SeenPoseVersion;
                if (problem is not null)
                {
                    if (!v.Rejected)
                    {
                        _scene.Log.Error($"trigger volume on '{obj}' is out of play: {problem}");
                        TakeOutOfPlay(v);
                    }

                    _hot[i].Live = false;
                    continue;
                }

                // A pose change that lands on the very same bounds (a parent re-set to where it was) is no move.
                // The packed bounds are the last ones placed (a new stint has not placed any yet).
                ref var placed = ref _hot[i];
                changed = v.Rejected || min != placed.Min || max != placed.Max || v.Shape != v.LastShape
                    || layer != v.LastLayer || v.IsSolid != v.LastSolid || !v.WasPlaced;
                v.Rejected = false;
                v.WasPlaced = true;
                placed.Min = min;
                placed.Max = max;
                placed.Center = center;
                placed.Radius = radius;
                v.LastShape = v.Shape;
            }

            v.LastLayer = layer;
            v.LastSolid = v.IsSolid;
            if (changed)
            {
                if (!v.Awake)
                {
                    _restingDirty = true;
                }

                v.Awake = true;
                v.StillTicks = 0;
            }
            else if (v.Awake && ++v.StillTicks >= SleepAfterTicks)
            {
                v.Awake = false;
                _restingDirty = true;
            }

            ref var hot = ref _hot[i];
            hot.Sphere = v.LastShape == TriggerShape.Sphere;
            hot.Layer = layer;
            hot.Awake = v.Awake;
            seen.Look = v.Awake;
            hot.Live = true;
            if (v.Awake)
            {
                _awake.Add(i);
            }
        }
    }

    private void TakeOutOfPlay(TriggerVolume v)
    {
        v.Rejected = true;
        ForgetPartners(v);

        // Its old pairs are now stale; a new stint gets a new serial.
        v.Serial = ++_nextSerial;
        _hot[v.WorldIndex].Serial = v.Serial;
        v.WasPlaced = false;
        if (!v.Awake)
        {
            _restingDirty = true;
        }

        v.Awake = true;
    }

    private void RebuildRestingGrid()
    {
        _restingDirty = false;

        // Every awake volume's list of resting neighbours was read from the old grid.
        if (++_restingVersion == int.MaxValue)
        {
            Array.Clear(_near);
            _restingVersion = 1;
        }

        // A resting volume on a layer outside 0…31 reports to nothing, so it is in no grid.
        uint used = 0;
        var grids = _restingGrids;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            int layer = _hot[i].Layer;
            if (v.Awake || v.Rejected || !LayerMask.IsValidLayer(layer))
            {
                continue;
            }

            var grid = grids[layer] ??= new SpatialGrid();
            if ((used & (1u << layer)) == 0)
            {
                used |= 1u << layer;
                grid.Clear(_cellSize);
            }

            grid.Insert(i, _hot[i].Min, _hot[i].Max);
        }

        for (uint rest = used; rest != 0; rest &= rest - 1)
        {
            grids[System.Numerics.BitOperations.TrailingZeroCount(rest)]!.Seal();
        }

        _restingLayers = used;
    }

    /// <summary>Appends the resting volumes on <paramref name="layers"/> whose bounds overlap the box.</summary>
    private void QueryResting(uint layers, Vector3 min, Vector3 max, List<int> hits)
    {
        for (uint rest = layers & _restingLayers; rest != 0; rest &= rest - 1)
        {
            _restingGrids[System.Numerics.BitOperations.TrailingZeroCount(rest)]!.Query(min, max, hits);
        }
    }

    /// <summary>
    /// Brings the sweep list up to date: drops volumes that went to rest, adds newly awake ones and re-sorts by
    /// low x. Insertion sort, because last tick's order is nearly right.
    /// </summary>
    private void UpdateSweep()
    {
        if (++_tick == int.MaxValue)
        {
            Array.Clear(_awakeMark);
            _tick = 1;
        }

        int tick = _tick;
        var awakeMark = _awakeMark;
        var inSweep = _inSweep;
        if (_sweepDirty)
        {
            _sweepDirty = false;
            Array.Clear(inSweep, 0, _volumes.Count);
            _sweepCount = 0;
        }

        for (int k = 0; k < _awake.Count; k++)
        {
            awakeMark[_awake[k]] = tick;
        }

        var sweep = _sweep;
        int n = 0;
        for (int k = 0; k < _sweepCount; k++)
        {
            int i = sweep[k];
            if (awakeMark[i] == tick)
            {
                sweep[n++] = i;
            }
            else
            {
                inSweep[i] = false;
            }
        }

        for (int k = 0; k < _awake.Count; k++)
        {
            int i = _awake[k];
            if (!inSweep[i])
            {
                inSweep[i] = true;
                sweep[n++] = i;
            }
        }

        _sweepCount = n;
        // Bounds in sweep order, so the sweep reads them one after another; read once, then sorted with the list.
        var keys = _sweepKey;
        var hot = _hot;
        var sMin = _sweepMin;
        var sMax = _sweepMax;
        for (int k = 0; k < n; k++)
        {
            ref readonly var h = ref hot[sweep[k]];
            keys[k] = h.Min.X;
            sMin[k] = Vector128.Create(h.Min.X, h.Min.Y, h.Min.Z, 0f);
            sMax[k] = Vector128.Create(h.Max.X, h.Max.Y, h.Max.Z, 0f);
        }

        for (int k = 1; k < n; k++)
        {
            float key = keys[k];
            if (keys[k - 1] <= key)
            {
                continue;
            }

            int item = sweep[k];
            var min = sMin[k];
            var max = sMax[k];
            int j = k - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                sweep[j + 1] = sweep[j];
                sMin[j + 1] = sMin[j];
                sMax[j + 1] = sMax[j];
                j--;
            }

            keys[j + 1] = key;
            sweep[j + 1] = item;
            sMin[j + 1] = min;
            sMax[j + 1] = max;
        }

        for (int k = n; k < n + SweepPad; k++)
        {
            keys[k] = float.PositiveInfinity;
            sMin[k] = Vector128.Create(float.PositiveInfinity);
            sMax[k] = Vector128.Create(float.NegativeInfinity);
        }
    }

    /// <summary>
    /// Ends the contacts whose volumes moved apart (or whose layers stopped reporting), exits in the order those
    /// contacts began. Only contacts of awake volumes can end, so only theirs are looked at: what a tick costs
    /// follows what moves, not how many contacts resting volumes hold.
    /// </summary>
    private void RetestPairs()
    {
        _endings.Clear();
        var hot = _hot;
        for (int k = 0; k < _awake.Count; k++)
        {
            int ai = _awake[k];
            ref readonly var ha = ref hot[ai];
            var contacts = CollectionsMarshal.AsSpan(_volumes[ai].Contacts);
            for (int c = 0; c < contacts.Length; c++)
            {
                ref readonly var contact = ref contacts[c];
                int bi = contact.Other.WorldIndex;
                ref readonly var hb = ref hot[bi];

                // A contact of two awake volumes is looked at once, from the lower index.
                if (hb.Awake && bi < ai)
                {
                    continue;
                }

                if (!(Overlaps(in ha, in hb) && Layers.Reports(ha.Layer, hb.Layer)))
                {
                    _endings.Add(new Ending(contact.Since, ai, bi, contact.Solid));
                }
            }
        }

        if (_endings.Count == 0)
        {
            return;
        }

        // Sorted by begin number (unique per contact) as keys beside the items: a sort with a comparer boxes it
        // and makes a delegate every time.
        var endings = CollectionsMarshal.AsSpan(_endings);
        if (_endingKeys.Length < endings.Length)
        {
            _endingKeys = new long[Math.Max(endings.Length, _endingKeys.Length * 2)];
        }

        var keys = _endingKeys.AsSpan(0, endings.Length);
        for (int i = 0; i < endings.Length; i++)
        {
            keys[i] = endings[i].Since;
        }

        keys.Sort(endings);
        for (int i = 0; i < _endings.Count; i++)
        {
            var e = _endings[i];
            var a = _volumes[e.IndexA];
            var b = _volumes[e.IndexB];
            Unlink(a, b, e.Since);
            if (!e.Solid)
            {
                // The earlier-made volume's object hears first, as at the enter.
                _events.Add(a.Order < b.Order ? new Event(EventKind.Exit, a, b, null) : new Event(EventKind.Exit, b, a, null));
            }
        }
    }

    private void FindNewPairs()
    {
        _newPairs.Clear();

        // Moving against moving, layer by layer: each layer's run against itself where the layer reports to
        // itself, and against each later layer it reports to.
        uint present = GroupByLayer();
        for (uint rest = present; rest != 0; rest &= rest - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(rest);
            uint row = Layers.RowOf(layer).Bits & present;
            if ((row & (1u << layer)) != 0)
            {
                SweepWithin(_groupStart[layer], _groupCount[layer]);
            }

            for (uint others = row & ~((2u << layer) - 1); others != 0; others &= others - 1)
            {
                int other = System.Numerics.BitOperations.TrailingZeroCount(others);
                SweepAcross(_groupStart[layer], _groupCount[layer], _groupStart[other], _groupCount[other]);
                SweepAcross(_groupStart[other], _groupCount[other], _groupStart[layer], _groupCount[layer], strict: true);
            }
        }

        // Moving against resting, in index order: through each volume's list of resting neighbours, read again
        // from the grid only when the volume leaves the box the list covers.
        for (int k = 0; k < _awake.Count; k++)
        {
            int ai = _awake[k];
            ref readonly var ha = ref _hot[ai];
            ref var near = ref _near[ai];
            var qMin = Vector128.Create(ha.Min.X, ha.Min.Y, ha.Min.Z, 0f);
            var qMax = Vector128.Create(ha.Max.X, ha.Max.Y, ha.Max.Z, 0f);
            uint inside = (Vector128.GreaterThanOrEqual(qMin, near.FatMin) & Vector128.LessThanOrEqual(qMax, near.FatMax)).ExtractMostSignificantBits();
            uint row = Layers.RowOf(ha.Layer).Bits;
            if (near.Version != _restingVersion || near.Row != row || (inside & 7) != 7)
            {
                ReadNear(ai, ha.Min, ha.Max, row);
            }

            if (near.Version == _restingVersion)
            {
                // The list keeps its neighbours' bounds (unused places hold boxes that meet nothing), so the test
                // runs without a branch per neighbour; only overlapping ones not yet touching cost more.
                uint hit = NearHits(ref near, qMin, qMax, 0);
                if (near.Count > NearCapacity / 2)
                {
                    hit |= NearHits(ref near, qMin, qMax, NearCapacity / 2);
                }

                while (hit != 0)
                {
                    int h = System.Numerics.BitOperations.TrailingZeroCount(hit);
                    hit &= hit - 1;
                    int bi = near.Items[h];
                    if (!IsPartner(ai, bi))
                    {
                        ConsiderResting(ai, in ha, bi);
                    }
                }
            }
            else
            {
                for (int h = 0; h < _hits.Count; h++)
                {
                    ConsiderResting(ai, in ha, _hits[h]);
                }
            }
        }

        SortNewPairs();

        for (int i = 0; i < _newPairs.Count; i++)
        {
            var p = _newPairs[i];
            var a = _volumes[p.IndexA];
            var b = _volumes[p.IndexB];
            Link(a, b, p.Solid);
            if (!p.Solid)
            {
                _events.Add(new Event(EventKind.Enter, a, b, null));
            }
            else if (HasDynamicBody(a.Object) || HasDynamicBody(b.Object))
            {
                _events.Add(new Event(EventKind.Solid, a, b, null));
            }
        }
    }

    /// <summary>
    /// Splits the sorted sweep list into one run per layer, each in sweep order and followed by boxes that meet
    /// nothing. Returns the layers that have a run. A volume on a layer outside 0…31 reports to nothing and is left out.
    /// </summary>
    private uint GroupByLayer()
    {
        var counts = _groupCount;
        Array.Clear(counts);
        var sweep = _sweep;
        var hot = _hot;
        int n = _sweepCount;
        uint present = 0;
        for (int k = 0; k < n; k++)
        {
            int layer = hot[sweep[k]].Layer;
            if (LayerMask.IsValidLayer(layer))
            {
                counts[layer]++;
                present |= 1u << layer;
            }
        }

        var starts = _groupStart;
        var keys = _groupKey;
        var gMin = _groupMin;
        var gMax = _groupMax;
        int at = 0;
        for (uint rest = present; rest != 0; rest &= rest - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(rest);
            starts[layer] = at;
            at += counts[layer];
            for (int p = at; p < at + SweepPad; p++)
            {
                keys[p] = float.PositiveInfinity;
                gMin[p] = Vector128.Create(float.PositiveInfinity);
                gMax[p] = Vector128.Create(float.NegativeInfinity);
            }

            at += SweepPad;
            counts[layer] = 0;
        }

        var items = _groupItem;
        var sKey = _sweepKey;
        var sMin = _sweepMin;
        var sMax = _sweepMax;
        for (int k = 0; k < n; k++)
        {
            int layer = hot[sweep[k]].Layer;
            if (!LayerMask.IsValidLayer(layer))
            {
                continue;
            }

            int p = starts[layer] + counts[layer]++;
            items[p] = sweep[k];
            keys[p] = sKey[k];
            gMin[p] = sMin[k];
            gMax[p] = sMax[k];
        }

        return present;
    }

    /// <summary>Every overlapping pair within one layer's run: only those after each box that start before it ends along x.</summary>
    private void SweepWithin(int start, int count)
    {
        var items = _groupItem;
        var keys = _groupKey;
        var gMin = _groupMin;
        var gMax = _groupMax;
        for (int k = start, end = start + count; k < end; k++)
        {
            var aMin = gMin[k];
            var aMax = gMax[k];
            float maxX = aMax.GetElement(0);
            for (int m = k + 1; ; m += 4)
            {
                // Four at a time without a branch each; a box starting past this one's end fails the x test, and
                // the run ends in four that meet nothing.
                uint hit = SweepHit(aMin, aMax, gMin[m], gMax[m])
                    | (SweepHit(aMin, aMax, gMin[m + 1], gMax[m + 1]) << 1)
                    | (SweepHit(aMin, aMax, gMin[m + 2], gMax[m + 2]) << 2)
                    | (SweepHit(aMin, aMax, gMin[m + 3], gMax[m + 3]) << 3);
                while (hit != 0)
                {
                    int j = m + System.Numerics.BitOperations.TrailingZeroCount(hit);
                    hit &= hit - 1;
                    ConsiderMoving(items[k], items[j]);
                }

                if (!(keys[m + 3] < maxX))
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Overlapping pairs between two layers' runs where the box from the second run starts within the box from the
    /// first along x (at or after its start; with <paramref name="strict"/>, after it). Called both ways round, the
    /// second time strict, it finds every pair once.
    /// </summary>
    private void SweepAcross(int startA, int countA, int startB, int countB, bool strict = false)
    {
        var items = _groupItem;
        var keys = _groupKey;
        var gMin = _groupMin;
        var gMax = _groupMax;
        int from = startB;
        int endB = startB + countB;
        for (int k = startA, end = startA + countA; k < end; k++)
        {
            float minX = keys[k];
            while (from < endB && (strict ? keys[from] <= minX : keys[from] < minX))
            {
                from++;
            }

            var aMin = gMin[k];
            var aMax = gMax[k];
            float maxX = aMax.GetElement(0);
            for (int m = from; m < endB && keys[m] < maxX; m++)
            {
                if (SweepHit(aMin, aMax, gMin[m], gMax[m]) != 0)
                {
                    ConsiderMoving(items[k], items[m]);
                }
            }
        }
    }

    /// <summary>1 when the two boxes overlap on all three axes (open intervals), else 0.</summary>
    private static uint SweepHit(Vector128<float> aMin, Vector128<float> aMax, Vector128<float> bMin, Vector128<float> bMax)
    {
        uint axes = (Vector128.LessThan(aMin, bMax) & Vector128.LessThan(bMin, aMax)).ExtractMostSignificantBits() & 7;
        return (axes + 1) >> 3;
    }

    /// <summary>Two moving volumes whose bounds overlap; the layer row read is the earlier-made volume's.</summary>
    private void ConsiderMoving(int ai, int bi)
    {
        ref readonly var ha = ref _hot[ai];
        ref readonly var hb = ref _hot[bi];
        if (ha.Order < hb.Order)
        {
            Consider(ai, in ha, bi, in hb);
        }
        else
        {
            Consider(bi, in hb, ai, in ha);
        }
    }

    /// <summary>
    /// Reads the resting volumes near awake volume <paramref name="ai"/> from the grid into its list. One with
    /// more neighbours than the list holds gets no list; its exact neighbours are left in _hits instead.
    /// </summary>
    private void ReadNear(int ai, Vector3 min, Vector3 max, uint row)
    {
        ref var near = ref _near[ai];
        near.Row = row;
        var fatMin = min - new Vector3(NearMargin);
        var fatMax = max + new Vector3(NearMargin);
        near.FatMin = Vector128.Create(fatMin.X, fatMin.Y, fatMin.Z, 0f);
        near.FatMax = Vector128.Create(fatMax.X, fatMax.Y, fatMax.Z, 0f);
        _hits.Clear();
        QueryResting(row, fatMin, fatMax, _hits);
        if (_hits.Count > NearCapacity)
        {
            near.Version = 0;
            _hits.Clear();
            QueryResting(row, min, max, _hits);
            return;
        }

        near.Version = _restingVersion;
        near.Count = _hits.Count;
        for (int h = 0; h < _hits.Count; h++)
        {
            int bi = _hits[h];
            ref readonly var hb = ref _hot[bi];
            near.Items[h] = bi;
            near.Boxes[2 * h] = Vector128.Create(hb.Min.X, hb.Min.Y, hb.Min.Z, 0f);
            near.Boxes[(2 * h) + 1] = Vector128.Create(hb.Max.X, hb.Max.Y, hb.Max.Z, 0f);
        }

        for (int h = _hits.Count; h < NearCapacity; h++)
        {
            near.Boxes[2 * h] = Vector128.Create(float.PositiveInfinity);
            near.Boxes[(2 * h) + 1] = Vector128.Create(float.NegativeInfinity);
        }
    }

    /// <summary>Bit h set for each of the four neighbours from <paramref name="from"/> whose bounds overlap the box.</summary>
    private static uint NearHits(ref Near near, Vector128<float> qMin, Vector128<float> qMax, int from) =>
        (SweepHit(qMin, qMax, near.Boxes[2 * from], near.Boxes[(2 * from) + 1]) << from)
        | (SweepHit(qMin, qMax, near.Boxes[(2 * from) + 2], near.Boxes[(2 * from) + 3]) << (from + 1))
        | (SweepHit(qMin, qMax, near.Boxes[(2 * from) + 4], near.Boxes[(2 * from) + 5]) << (from + 2))
        | (SweepHit(qMin, qMax, near.Boxes[(2 * from) + 6], near.Boxes[(2 * from) + 7]) << (from + 3));

    private void ConsiderResting(int ai, in Hot ha, int bi)
    {
        ref readonly var hb = ref _hot[bi];
        if (hb.Live && !hb.Awake
            && ha.Min.X < hb.Max.X && hb.Min.X < ha.Max.X && ha.Min.Z < hb.Max.Z && hb.Min.Z < ha.Max.Z && ha.Min.Y < hb.Max.Y && hb.Min.Y < ha.Max.Y)
        {
            Consider(ai, in ha, bi, in hb);
        }
    }

    /// <summary>
    /// A pair whose bounds overlap: starts a contact if the layers allow it, they are on different objects, they
    /// are not touching already and the shapes really meet. The layer row read is <paramref name="ai"/>'s.
    /// </summary>
    private void Consider(int ai, in Hot ha, int bi, in Hot hb)
    {
        if ((Layers.RowOf(ha.Layer).Bits & (1u << hb.Layer)) == 0 || _objectOf[ai] == _objectOf[bi] || IsPartner(ai, bi) || !Overlaps(in ha, in hb))
        {
            return;
        }

        if (hb.Order < ha.Order)
        {
            (ai, bi) = (bi, ai);
        }

        var first = _volumes[ai];
        var second = _volumes[bi];
        _newPairs.Add(new Pair(ai, bi, first.Serial, second.Serial, first.IsSolid && second.IsSolid));
    }

    /// <summary>
    /// Insertion sort: a tick starts few contacts, and List.Sort with a comparer allocates a delegate.
    /// </summary>
    private void SortNewPairs()
    {
        for (int i = 1; i < _newPairs.Count; i++)
        {
            var p = _newPairs[i];
            int j = i - 1;
            while (j >= 0 && ComparePairs(_newPairs[j], p) > 0)
            {
                _newPairs[j + 1] = _newPairs[j];
                j--;
            }

            _newPairs[j + 1] = p;
        }
    }

    private int ComparePairs(in Pair x, in Pair y)
    {
        int c = _hot[x.IndexA].Order.CompareTo(_hot[y.IndexA].Order);
        if (c != 0)
        {
            return c;
        }

        c = _hot[x.IndexB].Order.CompareTo(_hot[y.IndexB].Order);
        return c != 0 ? c : x.SerialB.CompareTo(y.SerialB);
    }

    private void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.Enter:
                case EventKind.Exit:
                    SendTrigger(e.Kind, e.A!, e.B!);
                    SendTrigger(e.Kind, e.B!, e.A!);
                    break;
                case EventKind.Solid:
                    SendSolid(new SolidContact(e.A!.Object, e.B!.Object, e.B.LastLayer));
                    SendSolid(new SolidContact(e.B.Object, e.A.Object, e.A.LastLayer));
                    break;
                case EventKind.Floor:
                    SendSolid(new SolidContact(e.Body!, null, FloorLayer));
                    break;
                default:
                    break;
            }
        }

        _events.Clear();
    }

    private void SendTrigger(EventKind kind, TriggerVolume self, TriggerVolume other)
    {
        var obj = self.Object;
        if (obj.IsDestroyed)
        {
            return;
        }

        var contact = new TriggerContact(obj, other.Object, other.LastLayer, self, other);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (kind == EventKind.Enter)
                {
                    c.OnTriggerEnter(in contact);
                }
                else
                {
                    c.OnTriggerExit(in contact);
                }
            }
            catch (Exception ex)
            {
                _scene.Log.Error($"{(kind == EventKind.Enter ? "trigger enter" : "trigger exit")} of '{obj}' ({c.GetType().Name}) with '{other.Object}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void SendSolid(in SolidContact contact)
    {
        var obj = contact.Self;
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ISolidContactReceiver receiver || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                receiver.OnSolidContact(in contact);
            }
            catch (Exception ex)
            {
                _scene.Log.Error($"solid contact of '{obj}' ({c.GetType().Name}) failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private enum EventKind
    {
        Enter,
        Exit,
        Solid,
        Floor,
    }

    private struct Hot
    {
        // Laid out to fill 64 bytes without padding: the broad phase reads these by the hundred each tick.
        public Vector3 Min;
        public Vector3 Max;
        public Vector3 Center;
        public float Radius;
        public long Order;

        /// <summary>The volume's serial while it is in play at this index; 0 for an empty index.</summary>
        public int Serial;
        public int Layer;
        public bool Sphere;
        public bool Awake;
        public bool Live;
    }

    /// <summary>
    /// What the last look at a volume saw. Look is set while the volume is awake or something was set on it since:
    /// then it is looked at whatever its object says.
    /// </summary>
    private struct Seen
    {
        public int Pose;
        public int Layer;
        public bool Look;
    }

    /// <summary>Where an awake volume's list of resting neighbours is valid.</summary>
    private struct Near
    {
        public Vector128<float> FatMin;
        public Vector128<float> FatMax;
        public int Count;
        public int Version;

        // The layers it was read for (the volume's row of the layer matrix): another row reads again.
        public uint Row;
        public NearItems Items;
        // Each neighbour's low and high corners, side by side.
        public NearBoxes Boxes;

    }

    [InlineArray(NearCapacity)]
    private struct NearItems
    {
        private int _first;
    }

    [InlineArray(NearCapacity * 2)]
    private struct NearBoxes
    {
        private Vector128<float> _first;
    }

    /// <summary>A contact beginning this tick: its volumes' indices (earlier-made first) and their serials.</summary>
    private readonly record struct Pair(int IndexA, int IndexB, int SerialA, int SerialB, bool Solid);

    /// <summary>A contact ending this tick, with when it began.</summary>
    private readonly record struct Ending(long Since, int IndexA, int IndexB, bool Solid);


    private readonly record struct Event(EventKind Kind, TriggerVolume? A, TriggerVolume? B, SceneObject? Body);
}
