using Pottlewick.Game.Audio;
using Pottlewick.Game.Hats;

namespace Pottlewick.Game.Screens;

/// <summary>The hat button on the HUD and the hat shop it opens.</summary>
public sealed partial class CanvasManager
{
    private CustomiseScreenController? _hatShop;

    /// <summary>The HUD's hat button (shown once the van to the next store is open).</summary>
    public HatMenuButton hatMenuButton { get; private set; } = null!;

    /// <summary>The hat shop once made.</summary>
    public CustomiseScreenController? hatShopObj => _hatShop;

    /// <summary>Opens the hat shop (made on first use); false without hats to sell.</summary>
    public bool OnPressHatButton()
    {
        if (HatManager.instance is not { } hats)
        {
            return false;
        }

        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        if (_hatShop is null)
        {
            _hatShop = new CustomiseScreenController(this, hats);
            _hatShop.OnExtraAwakeMethod();
        }

        _hatShop.ShowMenu();
        return true;
    }

    private void StartHats()
    {
        hatMenuButton = AddHudButton(new HatMenuButton(Hud, "HatButton"), () => OnPressHatButton());
        TickHats();
    }

    // The button shows once the player has the van out of the first store.
    private void TickHats()
    {
        bool shown = HatManager.instance is not null && (Player?.Entitlements.HasVan(1) ?? false);
        if (hatMenuButton.Button.Visible != shown)
        {
            hatMenuButton.Button.Visible = shown;
            LayoutHud();
        }
    }
}
