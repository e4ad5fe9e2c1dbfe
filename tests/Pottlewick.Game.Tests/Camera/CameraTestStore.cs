using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Camera;

/// <summary>A store with a camera controller (its virtual cameras made for it), a label camera, a player that can be locked and a fixture to look at.</summary>
public sealed class CameraTestStore : TestStore
{
    private readonly float _highlightDuration;
    private readonly bool _shouldDisableUICam;

    public CameraTestStore(float highlightDuration = 1.5f, bool shouldDisableUICam = true)
    {
        _highlightDuration = highlightDuration;
        _shouldDisableUICam = shouldDisableUICam;
        Open(Build, []);
        LoadScene();
        Step();
    }

    public CameraController Camera { get; private set; } = null!;

    public LockablePlayer Player { get; private set; } = null!;

    public SceneObject Fixture { get; private set; } = null!;

    public SceneObject Other { get; private set; } = null!;

    public CameraRig Rig => CameraRig.Of(Scene);

    /// <summary>The name of the virtual camera the rig shows now.</summary>
    public string Live => Rig.Active?.Name ?? "none";

    public bool UICamOn => Camera.uiCam!.ActiveSelf;

    private void Build(Scene scene)
    {
        Player = scene.CreateObject("Player").AddComponent<LockablePlayer>();
        Fixture = scene.CreateObject("Shelf");
        Fixture.Position = new System.Numerics.Vector3(20, 0, 10);
        Other = scene.CreateObject("Plant");
        Other.Position = new System.Numerics.Vector3(-20, 0, 10);
        var rigObject = scene.CreateObject("CameraRig", active: false);
        scene.CreateObject("UICam", rigObject);
        Camera = rigObject.AddComponent<CameraController>();
        SettingApplier.Apply(Camera, "highlight_duration", _highlightDuration);
        Camera.shouldDisableUICam = _shouldDisableUICam;
        rigObject.SetActive(true);
    }

    /// <summary>A player that only records whether its steering is taken away.</summary>
    public sealed class LockablePlayer : SceneComponent, IControlLockable
    {
        public bool Locked { get; private set; }

        public void TurnOffControl() => Locked = true;

        public void TurnOnControl() => Locked = false;

        public void TakeAwayControlFor(float seconds)
        {
            Locked = true;
            Cancel(nameof(TurnOnControl));
            Schedule(nameof(TurnOnControl), TurnOnControl, seconds);
        }
    }
}
