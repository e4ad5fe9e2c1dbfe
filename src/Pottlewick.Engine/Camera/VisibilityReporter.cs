using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Camera;

/// <summary>
/// Tells objects when they come into the real camera's view and when they leave it
/// (<see cref="SceneComponent.OnBecameVisible"/> / <see cref="SceneComponent.OnBecameInvisible"/>, through
/// <see cref="Scene.ReportVisibility"/>), from the scene's <see cref="CameraRig"/> pose, at the camera stage
/// after the rig has settled. Only objects with a <see cref="Look"/> that is shown can be seen, and only those
/// carrying a component that overrides one of the two hooks are worked out (nobody else would hear); each is
/// tested as the sphere around its look against the camera's view volume (a perspective frustum of the
/// pose's field of view and <see cref="AspectRatio"/>, or an orthographic box).
/// <para>
/// Every object starts unseen, and only changes are reported. An inactive object keeps the state it had,
/// and is told of any change when it is active again (a pooled item switched back on out of view hears it
/// is invisible). A scene whose rig has never had a live camera — a headless run — reports nothing, so
/// everything there counts as unseen. Stepping allocates nothing once every seen object has been seen once.
/// </para>
/// </summary>
public sealed class VisibilityReporter : ISceneSystem
{
    // Room a sighting must keep beyond the bound on how far its test can have moved: far more than the rounding
    // of the test itself.
    private const float SlackGuard = 0.01f;

    private static int s_epochs;

    private readonly HashSet<SceneObject> _visible = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _purge = [];

    // The view of the last step; since the view last changed its lens, how far its eye has moved and how far its
    // axes have turned (summed lengths of their changes).
    private View _lastView;
    private float _lastMargin;
    private int _epoch;
    private double _travel;
    private double _turn;
    private int _destroyedSeen = -1;

    private VisibilityReporter()
    {
    }

    public FrameStage Stage => FrameStage.Camera;

    /// <summary>Width over height of the view (the window's); 16:9 until the window says otherwise.</summary>
    public float AspectRatio { get; set; } = 16f / 9f;

    /// <summary>Nearest distance seen, metres.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest distance seen, metres.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Use the pose's orthographic size (half the view height, metres) instead of its field of view.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Metres added to every object's radius, so things just off screen already count as seen.</summary>
    public float Margin { get; set; }

    /// <summary>How many objects are seen now.</summary>
    public int VisibleCount => _visible.Count;

    /// <summary>The scene's reporter, added (after the scene's rig) the first time it is asked for.</summary>
    public static VisibilityReporter Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetSystem<VisibilityReporter>() is { } existing)
        {
            return existing;
        }

        // The rig must step first in the camera stage, so the view tested is this frame's.
        CameraRig.Of(scene);
        return scene.AddSystem(new VisibilityReporter());
    }

    /// <summary>Whether <paramref name="obj"/> was last reported as seen.</summary>
    public bool IsVisible(SceneObject obj) => _visible.Contains(obj);

    /// <summary>Test every object afresh on every step, remembering nothing: what the shortcut is checked against.</summary>
    internal bool TestEverything { get; set; }

    public void Step(Scene scene)
    {
        var rig = scene.GetSystem<CameraRig>();
        if (rig is null || !rig.HasPose)
        {
            return;
        }

        ForgetDestroyed();
        var view = new View(rig.Pose, AspectRatio, NearClip, FarClip, Orthographic);
        NoteViewMove(in view);

        // Only objects with a look can be seen: the scene keeps them in one list, so the walk costs
        // what can be drawn rather than the whole hierarchy, and marks the entries that are active and listened
        // on, so it visits only those (in the list's order). The set is touched only when a state changes.
        var looked = scene.LookedObjects;
        bool all = TestEverything || scene.WatchAll;
        for (int i = all ? 0 : scene.NextWatched(0); i >= 0 && i < looked.Count; i = all ? i + 1 : scene.NextWatched(i + 1))
        {
            var o = looked[i];
            // An object nothing on it listens to is never told, so its sighting need not be worked out.
            if (o.VisibilityListeners == 0 || o.IsDestroyed || !o.ActiveInHierarchy || o.Scene != scene || o.Look is not { } look)
            {
                continue;
            }

            bool seen = look.Visible && Sees(in view, o, look);
            if (seen == (o.SeenBy == this))
            {
                continue;
            }

            if (seen)
            {
                _visible.Add(o);
                o.SeenBy = this;
            }
            else
            {
                _visible.Remove(o);
                o.SeenBy = null;
            }

            scene.ReportVisibility(o, seen);
        }
    }

    /// <summary>
    /// Whether the rig's current view sees <paramref name="obj"/>, worked out from scratch with nothing remembered:
    /// what <see cref="Step"/> must agree with after every step.
    /// </summary>
    internal bool SeesAfresh(CameraPose pose, SceneObject obj)
    {
        if (obj.Look is not { Visible: true } look)
        {
            return false;
        }

        var view = new View(pose, AspectRatio, NearClip, FarClip, Orthographic);
        float radius = 0.5f * (look.Size * Vector3.Abs(obj.LossyScale)).Length();
        return view.Sees(obj.TransformPoint(look.Offset), radius + Margin, out _);
    }

    /// <summary>
    /// Starts a new epoch when the view's lens or the margin changes (every sighting is then stale); otherwise adds how
    /// far the eye moved and the axes turned since the last step.
    /// </summary>
    private void NoteViewMove(in View view)
    {
        if (_epoch == 0 || TestEverything || !view.SameLens(in _lastView) || Margin != _lastMargin)
        {
            _epoch = Interlocked.Increment(ref s_epochs);
            _travel = 0;
            _turn = 0;
        }
        else
        {
            _travel += Vector3.Distance(view.Eye, _lastView.Eye);
            _turn += view.TurnFrom(in _lastView);
        }

        _lastView = view;
        _lastMargin = Margin;
    }

    /// <summary>
    /// Whether the view sees the object, exactly as testing it afresh would say. Each bound of the view volume is a
    /// distance that changes by at most twice (the eye's travel + the object's distance × the axes' turn) while the
    /// object stays put, so an answer is kept until that could have used up the room its bounds left; then, or when
    /// the object moves or its look changes, it is tested again. A camera following the player moves a little each
    /// tick (and its aim jitters in the last bits), so most things are re-tested only every few seconds.
    /// </summary>
    private bool Sees(in View view, SceneObject o, Look look)
    {
        ref var s = ref o.Sighting;
        bool still = s.Epoch != 0 && s.Pose == o.PoseVersion && s.Look == look && s.LookVersion == look.Version;
        if (still && s.Epoch == _epoch)
        {
            double travel = _travel - s.Travel;
            double drift = 2 * (travel + ((s.Distance + travel) * (_turn - s.Turn)));
            if (drift + SlackGuard < s.Room)
            {
                return s.Seen;
            }
        }

        if (!still)
        {
            var scale = Vector3.Abs(o.LossyScale);
            s.Radius = 0.5f * (look.Size * scale).Length();
            s.Center = o.TransformPoint(look.Offset);

            // Read after the pose was read, which settles it.
            s.Pose = o.PoseVersion;
            s.Look = look;
            s.LookVersion = look.Version;
        }

        s.Seen = view.Sees(s.Center, s.Radius + Margin, out s.Room);
        s.Distance = Vector3.Distance(s.Center, view.Eye);
        s.Epoch = _epoch;
        s.Travel = _travel;
        s.Turn = _turn;
        return s.Seen;
    }

    private void ForgetDestroyed()
    {
        // Only when something was destroyed since the last look.
        int destroyed = Scene.DestroyedObjects;
        if (destroyed == _destroyedSeen)
        {
            return;
        }

        _destroyedSeen = destroyed;
        foreach (var o in _visible)
        {
            if (o.IsDestroyed)
            {
                _purge.Add(o);
            }
        }

        for (int i = 0; i < _purge.Count; i++)
        {
            _visible.Remove(_purge[i]);
        }

        _purge.Clear();
    }

    /// <summary>The view volume of one pose, with its plane slopes worked out once per step.</summary>
    private readonly struct View
    {
        private readonly Vector3 _eye;
        private readonly Vector3 _forward;
        private readonly Vector3 _up;
        private readonly Vector3 _right;
        private readonly float _near;
        private readonly float _far;
        private readonly bool _orthographic;
        private readonly float _halfHeight;
        private readonly float _halfWidth;
        private readonly float _cosV;
        private readonly float _sinV;
        private readonly float _cosH;
        private readonly float _sinH;

        public View(in CameraPose pose, float aspect, float near, float far, bool orthographic)
        {
            aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 16f / 9f;
            _eye = pose.Position;
            _forward = Vector3.Normalize(pose.Forward);
            _up = Vector3.Normalize(pose.Up);
            _right = Vector3.Cross(_up, _forward);
            _near = near;
            _far = far;
            _orthographic = orthographic;
            _halfHeight = pose.OrthographicSize;
            _halfWidth = pose.OrthographicSize * aspect;
            float halfV = Math.Clamp(pose.FieldOfView, 1f, 179f) * MathF.PI / 360f;
            float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
            _cosV = MathF.Cos(halfV);
            _sinV = MathF.Sin(halfV);
            _cosH = MathF.Cos(halfH);
            _sinH = MathF.Sin(halfH);
        }

        public Vector3 Eye => _eye;

        /// <summary>True when the two views differ at most in where the eye is and which way it looks.</summary>
        public bool SameLens(in View other) =>
            _near == other._near && _far == other._far && _orthographic == other._orthographic && _halfHeight == other._halfHeight
            && _halfWidth == other._halfWidth && _cosV == other._cosV && _sinV == other._sinV && _cosH == other._cosH && _sinH == other._sinH;

        /// <summary>How far the view's axes moved from <paramref name="other"/>'s: the lengths of their changes, summed.</summary>
        public double TurnFrom(in View other) =>
            (double)Vector3.Distance(_forward, other._forward) + Vector3.Distance(_up, other._up) + Vector3.Distance(_right, other._right);

        /// <summary>
        /// Whether the sphere meets the view volume; <paramref name="room"/> is how far the nearest bound that decides
        /// it is from flipping the answer (for a seen sphere the closest of the bounds it is inside; for an unseen one
        /// the farthest of the bounds it is outside).
        /// </summary>
        public bool Sees(Vector3 center, float radius, out float room)
        {
            var v = center - _eye;
            float z = Vector3.Dot(v, _forward);
            float x = MathF.Abs(Vector3.Dot(v, _right));
            float y = MathF.Abs(Vector3.Dot(v, _up));

            // Each bound as the amount by which it holds (negative: by which it fails).
            float nearBound = z + radius - _near;
            float farBound = _far - (z - radius);
            float sideY, sideX;
            if (_orthographic)
            {
                sideY = radius - (y - _halfHeight);
                sideX = radius - (x - _halfWidth);
            }
            else
            {
                // Signed distance outside each side plane of the frustum.
                sideY = radius - ((y * _cosV) - (z * _sinV));
                sideX = radius - ((x * _cosH) - (z * _sinH));
            }

            bool seen = !(z + radius < _near || z - radius > _far)
                && (_orthographic
                    ? y - _halfHeight <= radius && x - _halfWidth <= radius
                    : (y * _cosV) - (z * _sinV) <= radius && (x * _cosH) - (z * _sinH) <= radius);
            if (seen)
            {
                room = MathF.Min(MathF.Min(nearBound, farBound), MathF.Min(sideY, sideX));
            }
            else
            {
                room = MathF.Max(MathF.Max(-nearBound, -farBound), MathF.Max(-sideY, -sideX));
            }

            return seen;
        }
    }

    /// <summary>What the reporter last worked out for one object: its bounding sphere and the answer, and for which view.</summary>
    internal struct Sighting
    {
        public int Epoch;
        public int Pose;
        public Look? Look;
        public int LookVersion;
        public Vector3 Center;
        public float Radius;
        public bool Seen;

        // How far the deciding bound was from flipping the answer, and the object's distance from the eye, at the test.
        public float Room;
        public float Distance;
        public double Travel;
        public double Turn;
    }
}
