using Pottlewick.Desktop.Rendering;
using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Stores;
using Raylib_cs;

namespace Pottlewick.Desktop;

/// <summary>
/// The window across a change of store: when the van (or a travel button) has brought the player to another
/// store, everything the window drew of the old one — its screen and HUD, the camera, the floor, the bot —
/// is made again for the store now open, so the player sees and plays where they arrived.
/// </summary>
internal sealed partial class GameWindow
{
    /// <summary>A new store became the active scene this frame: the session takes it on and the window draws it from now. True when it did.</summary>
    private bool ArrivedInAnotherStore()
    {
        if (_host.ActiveScene is not { BuildIndex: >= 1, IsUnloaded: false } active || ReferenceEquals(active, _screen.Scene)
            || _session?.AdoptActiveStore() is not { } scene || _session.Player is not { } player)
        {
            return false;
        }

        _screen.Detach();
        player.audioMixer = _audio;
        _screen = new StoreScreen(_session, _input);
        if (_options.Autoplay && _replayer is null && _recorder is null)
        {
            _session.InputSystem.Source = new StoreAutoplay(scene, player);
        }

        BindView(replaying: _replayer is not null);
        _log.Warning($"arrived in store {scene.BuildIndex}");
        return true;
    }

    /// <summary>The camera, the item visibility, the floor and the screen's buttons, for the store the screen shows.</summary>
    private void BindView(bool replaying)
    {
        var player = _screen.Player?.Object;
        Camera = new FramedCamera(new RigCamera(_screen.Scene, new FollowCamera(player, player?.Position ?? System.Numerics.Vector3.Zero)), player);
        _visibility = replaying ? null : VisibilityReporter.Of(_screen.Scene);
        if (_screen.Floor is var (floor, floorSize, floorColour))
        {
            _world.TileFloor(floor, floorSize, floorColour);
        }

        _screen.QuitButton.Clicked += _ => Quit = true;
        _screen.Unlocked += () => (Camera as FramedCamera)?.Nudge();
        _screen.Screens.FullscreenRequested += Raylib.ToggleBorderlessWindowed;
    }
}
