using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Camera;

/// <summary>
/// Drives the scene's one real camera from its virtual cameras, at the end of the frame (after tweens).
/// The highest-priority live camera wins; when the winner changes, the output eases in and out from the
/// pose shown at that moment to the new camera's (which keeps following its target meanwhile) over the
/// new camera's blend time. The frame that notices the change still shows the old pose; the blend ends
/// on the new camera's exact pose. With no live camera the last pose holds.
/// </summary>
public sealed class CameraRig : ISceneSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private long _liveCount;
    private CameraPose _from;
    // Seconds; double so sixty 1/60 s steps add up to a whole second.
    private double _blendElapsed;
    private float _blendDuration;

    private CameraRig()
    {
    }

    public FrameStage Stage => FrameStage.Camera;

    /// <summary>Blend time in seconds for cameras that do not set their own.</summary>
    public float DefaultBlendTime { get; set; } = 1f;

    /// <summary>Blend on real time, so a paused game (time scale 0) still finishes a blend.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Layers the real camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>What the renderer shows this frame.</summary>
    public CameraPose Pose { get; private set; } = new(default, System.Numerics.Quaternion.Identity, 60f, 10f);

    /// <summary>False until some virtual camera has been live.</summary>
    public bool HasPose { get; private set; }

    /// <summary>The winning camera, or null when none is live.</summary>
    public VirtualCamera? Active { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>0…1 through the current blend (before easing); 1 when not blending.</summary>
    public float BlendProgress => IsBlending && _blendDuration > 0 ? Math.Clamp((float)(_blendElapsed / _blendDuration), 0f, 1f) : 1f;

    /// <summary>The scene's rig, made and added to the scene the first time it is asked for.</summary>
    public static CameraRig Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<CameraRig>() ?? scene.AddSystem(new CameraRig());
    }

    /// <summary>Ease in and out (smoothstep): slow at both ends, half-way at half time.</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Ends any blend now: the next step shows the winner's own pose.</summary>
    public void Cut() => IsBlending = false;

    public void Step(Scene scene)
    {
        var time = scene.Host.Time;
        float dt = UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        var winner = PickWinner();
        if (winner is null)
        {
            Active = null;
            IsBlending = false;
            return;
        }

        if (winner != Active)
        {
            float duration = winner.BlendInTime >= 0 ? winner.BlendInTime : DefaultBlendTime;
            IsBlending = HasPose && duration > 0 && float.IsFinite(duration);
            _from = Pose;
            _blendElapsed = 0;
            _blendDuration = duration;
            Active = winner;
        }
        else if (IsBlending)
        {
            _blendElapsed += dt;
        }

        var target = winner.ComputePose();
        if (IsBlending && _blendElapsed < _blendDuration - 1e-6)
        {
            Pose = CameraPose.Lerp(_from, target, Ease((float)(_blendElapsed / _blendDuration)));
        }
        else
        {
            IsBlending = false;
            Pose = target;
        }

        HasPose = true;
    }

    internal void Add(VirtualCamera camera)
    {
        camera.LiveSince = ++_liveCount;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    private VirtualCamera? PickWinner()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.LiveSince > best.LiveSince))
            {
                best = c;
            }
        }

        return best;
    }
}
