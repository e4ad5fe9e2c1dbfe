using Pottlewick.Engine.Ui;
using Raylib_cs;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Rendering;

/// <summary>Hat icons ("hat:HatChef"): pictures rendered from the hats' own models, tinted by the image's colour.</summary>
internal sealed partial class UiRenderer
{
    private readonly Dictionary<string, int> _hatIndex = new(StringComparer.Ordinal);

    /// <summary>The hat icons, one per hat in the hat shop's order.</summary>
    public IconAtlas? HatIcons { get; private set; }

    /// <summary>Uses <paramref name="atlas"/> for the hats named in <paramref name="names"/> (same order).</summary>
    public void SetHatIcons(IconAtlas atlas, IReadOnlyList<string> names)
    {
        HatIcons = atlas;
        _hatIndex.Clear();
        for (int i = 0; i < names.Count; i++)
        {
            _hatIndex[Pottlewick.Game.Hats.HatController.SpritePrefix + names[i]] = i;
        }
    }

    private void DrawHatIcon(UiImage img, string sprite, Rectangle rect, float alpha)
    {
        if (rect.Width < 1 || rect.Height < 1 || HatIcons is not { } icons || !_hatIndex.TryGetValue(sprite, out int index) || !icons.TryGet(index, out var source))
        {
            return;
        }

        // Square, centred in the image's box.
        float side = MathF.Min(rect.Width, rect.Height);
        var square = new Rectangle(rect.X + ((rect.Width - side) / 2), rect.Y + ((rect.Height - side) / 2), side, side);
        var tint = img.Colour.ToRay(alpha);
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Icon, square, source.X, source.Y, source.Width, source.Height, tint) { Texture = icons.Texture });
        Raylib.DrawTexturePro(icons.Texture, source, square, System.Numerics.Vector2.Zero, 0, tint);
    }
}
