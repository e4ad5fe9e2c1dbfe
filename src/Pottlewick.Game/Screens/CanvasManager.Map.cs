using Pottlewick.Game.Audio;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Screens;

/// <summary>The store map: a HUD button under the others opens it (made on first use).</summary>
public sealed partial class CanvasManager
{
    private MapMenuController? _mapMenu;

    public MyMenuButton mapMenuButton { get; private set; } = null!;

    public MapMenuController? mapMenuInstance => _mapMenu;

    /// <summary>Opens the store map, every row worked out for where the player is now.</summary>
    public void OnPressMapMenuButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _mapMenu ??= new MapMenuController(this);
        _mapMenu.ShowMenu();
    }

    private void StartMap() => mapMenuButton = AddHudButton("MapButton", "Map", OnPressMapMenuButton);
}
