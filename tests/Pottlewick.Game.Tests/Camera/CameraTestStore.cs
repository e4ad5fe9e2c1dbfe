using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Camera;

/// <summary>A scene with a camera controller (its virtual cameras made for it), a label camera, a player that can be locked and a fixture to look at.</summary>
public sealed class CameraTestStore
{
    public CameraTestStore(float highlightDuration = 1.5f, bool shouldDisableUICam = true)
    {
        Host = new GameHost(Log);
        Scene = Host.CreateScene("CameraTest");
        Player = Scene.CreateObject("Player").AddComponent<LockablePlayer>();
        Fixture = Scene.CreateObject("Shelf");
        Fixture.Position = new System.Numerics.Vector3(20, 0, 10);
        Other = Scene.CreateObject("Plant");
        Other.Position = new System.Numerics.Vector3(-20, 0, 10);
        var rigObject = Scene.CreateObject("CameraRig", active: false);
        Scene.CreateObject("UICam", rigObject);
        Camera = rigObject.AddComponent<CameraController>();
        SettingApplier.Apply(Camera, "highlight_duration", highlightDuration);
        Camera.shouldDisableUICam = shouldDisableUICam;
        rigObject.SetActive(true);
        Host.Step();
    }

    public MemoryLog Log { get; } = new();

    public GameHost Host { get; }

    public Scene Scene { get; }

    public CameraController Camera { get; }

    public LockablePlayer Player { get; }

    public SceneObject Fixture { get; }

    public SceneObject Other { get; }

    public CameraRig Rig => CameraRig.Of(Scene);

    /// <summary>The name of the virtual camera the rig shows now.</summary>
    public string Live => Rig.Active?.Name ?? "none";

    public bool UICamOn => Camera.uiCam!.ActiveSelf;

    public void Step(int frames = 1) => Host.Run(frames);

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
