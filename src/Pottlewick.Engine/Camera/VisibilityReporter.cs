using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Camera;

/// <summary>
/// Tells objects when they come into the real camera's view and when they leave it
/// (<see cref="SceneComponent.OnBecameVisible"/> / <see cref="SceneComponent.OnBecameInvisible"/>, through
/// <see cref="Scene.ReportVisibility"/>), from the scene's <see cref="CameraRig"/> pose, at the camera stage
/// after the rig has settled. Only objects with a <see cref="Look"/> that is shown can be seen; each is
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
    private readonly HashSet<SceneObject> _visible = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _purge = [];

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

    public void Step(Scene scene)
    {
        var rig = scene.GetSystem<CameraRig>();
        if (rig is null || !rig.HasPose)
        {
            return;
        }

        ForgetDestroyed();
        var view = new View(rig.Pose, AspectRatio, NearClip, FarClip, Orthographic);
        // Only objects with a look can be seen: the scene keeps them in one list, so the walk costs
        // what can be drawn rather than the whole hierarchy. The set is touched only when a state changes.
        var looked = scene.LookedObjects;
        for (int i = 0; i < looked.Count; i++)
        {
            var o = looked[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Scene != scene || o.Look is not { } look)
            {
                continue;
            }

            bool seen = look.Visible && view.Sees(o, look, Margin);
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

    private void ForgetDestroyed()
    {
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

        public bool Sees(SceneObject o, Look look, float margin)
        {
            var scale = Vector3.Abs(o.LossyScale);
            float radius = (0.5f * (look.Size * scale).Length()) + margin;
            var v = o.TransformPoint(look.Offset) - _eye;
            float z = Vector3.Dot(v, _forward);
            if (z + radius < _near || z - radius > _far)
            {
                return false;
            }

            float x = MathF.Abs(Vector3.Dot(v, _right));
            float y = MathF.Abs(Vector3.Dot(v, _up));
            if (_orthographic)
            {
                return y - _halfHeight <= radius && x - _halfWidth <= radius;
            }

            // Signed distance outside each side plane of the frustum.
            return (y * _cosV) - (z * _sinV) <= radius && (x * _cosH) - (z * _sinH) <= radius;
        }
    }
}
