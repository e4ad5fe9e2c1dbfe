using System.Diagnostics.CodeAnalysis;

namespace Pottlewick.Engine.Physics;

/// <summary>
/// Names for the contact layers 0…31, so content can say "player" or "cashMat" instead of a number.
/// The engine fixes no names; the game defines its table at start-up.
/// </summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[LayerMask.LayerCount];

    /// <summary>
    /// Names <paramref name="layer"/>. Fails with a reason for a layer outside 0…31, an empty name, or a
    /// name already given to another layer.
    /// </summary>
    public bool TryDefine(int layer, string name, [NotNullWhen(false)] out string? problem)
    {
        if (!LayerMask.IsValidLayer(layer))
        {
            problem = $"layer {layer} for '{name}' is outside 0…{LayerMask.LayerCount - 1}";
            return false;
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            problem = $"layer {layer} needs a name";
            return false;
        }

        int existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
        {
            problem = $"layer name '{name}' is already layer {existing}";
            return false;
        }

        _names[layer] = name;
        problem = null;
        return true;
    }

    /// <summary>The name of a layer, or null if it has none.</summary>
    public string? NameOf(int layer) => LayerMask.IsValidLayer(layer) ? _names[layer] : null;

    /// <summary>The layer called <paramref name="name"/> (ordinal comparison), or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _names.Length; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A layer written either as its number or as its name.</summary>
    public bool TryParse(string text, out int layer)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out layer))
        {
            return LayerMask.IsValidLayer(layer);
        }

        layer = IndexOf(text);
        return layer >= 0;
    }
}
