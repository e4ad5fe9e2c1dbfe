using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Hats;

namespace Pottlewick.Desktop;

/// <summary>The hat shop's icons, rendered once from the hats' models as the item icons are.</summary>
internal sealed partial class GameWindow
{
    private IconAtlas? _hatIcons;

    private void BuildHatIcons()
    {
        if (HatManager.instance is not { } hats)
        {
            return;
        }

        var list = hats.Catalogue.Hats;
        var looks = new Look?[list.Count];
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            looks[i] = list[i].Look;
            names[i] = list[i].Name.ToString();
        }

        _hatIcons = IconAtlas.Build(_world, looks);
        _ui.SetHatIcons(_hatIcons, names);
    }
}
