using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// The label over a harvester's field: the crop's icon, a bar that fills as the truck's trip runs, and a
/// short text (the seconds until the truck turns back).
/// </summary>
public class HarvesterUI : ProducerWidget
{
    private static readonly Engine.Colour Track = new(0.2f, 0.16f, 0.1f, 0.6f);
    private static readonly Engine.Colour Bar = new(0.55f, 0.8f, 0.3f);

    // "1s" … "99s", made as first shown, so the label's text costs nothing after.
    private static readonly string?[] s_seconds = new string?[100];

    /// <summary>The text.</summary>
    public Label requirementTMP = new("RequirementTMP") { FontSize = 34, Outline = true, AnchoredPosition = new Vector2(40, 0), Size = new Vector2(90, 56) };

    /// <summary>The crop's icon.</summary>
    public Image objectIcon = new("ObjectIcon") { AnchoredPosition = new Vector2(-62, 0), Size = new Vector2(52, 52) };

    /// <summary>The bar that fills as the trip runs.</summary>
    public Image requirementFillImage = new("RequirementFillImage") { Fill = ImageFill.Horizontal, AnchoredPosition = new Vector2(0, -38), Size = new Vector2(170, 12), Colour = Bar, FillAmount = 0 };

    private readonly Image _barTrack = new("RequirementFillTrack") { AnchoredPosition = new Vector2(0, -38), Size = new Vector2(170, 12), Colour = Track };

    /// <summary>The label's text for <paramref name="seconds"/> seconds left: "7s"; empty for none (or fewer than 1).</summary>
    public static string SecondsText(int seconds)
    {
        if (seconds <= 0)
        {
            return "";
        }

        if (seconds >= s_seconds.Length)
        {
            return seconds.ToString(CultureInfo.InvariantCulture) + "s";
        }

        return s_seconds[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Shows the catalogue's icon for <paramref name="objectType"/>; its name when the catalogue does not know it.</summary>
    public void CreateRequirementFor(MyObjectType objectType)
    {
        EnsureCanvas();
        if (MyObjectManager.instance is { } catalogue && catalogue.GetObjectIcon(objectType) is not null)
        {
            catalogue.SetObjectIcon(objectType, objectIcon);
        }
        else
        {
            objectIcon.Sprite = objectType.ToString();
        }
    }

    /// <summary>Sets the text and the bar's fill (0 … 1).</summary>
    public void UpdateRequirement(string inputText, float progress)
    {
        EnsureCanvas();
        requirementTMP.Text = inputText;
        SetFill(progress);
    }

    /// <summary>Sets only the bar's fill (0 … 1; out-of-range and not-a-number values are held to the ends).</summary>
    public void SetFill(float progress) => requirementFillImage.FillAmount = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;

    protected override Engine.Ui.WorldCanvas BuildCanvas()
    {
        var c = new Engine.Ui.WorldCanvas(Name + "Canvas") { Follow = Object, Size = new Vector2(200, 96) };
        c.Add(objectIcon);
        c.Add(requirementTMP);
        c.Add(_barTrack);
        c.Add(requirementFillImage);
        return c;
    }
}
