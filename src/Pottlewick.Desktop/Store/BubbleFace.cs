using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The face a bubble shows beside its word when it is about a thief: a masked face while he runs ("Thief!"), and a
/// sad face with a tear once he is caught ("Caught!"). Built of discs and bars, so it reads at a bubble's size.
/// </summary>
internal sealed class BubbleFace
{
    /// <summary>Width the face takes at the bubble's left (reference pixels).</summary>
    public const float Width = 36;

    private static readonly Colour Skin = new(0.91f, 0.72f, 0.58f);
    private static readonly Colour Dark = new(0.17f, 0.12f, 0.09f);
    private static readonly Colour Tear = new(0.39f, 0.71f, 0.96f);

    private readonly UiImage _disc;
    private readonly UiImage _mask;
    private readonly UiImage _leftEye;
    private readonly UiImage _rightEye;
    private readonly UiImage _mouth;
    private readonly UiImage _tear;
    private string? _shown;

    public BubbleFace(UiElement parent)
    {
        _disc = parent.Add(new UiImage("Face", "circle") { Colour = Skin, Size = new Vector2(30, 30), Visible = false });
        _mask = _disc.Add(new UiImage("FaceMask", "rounded") { Colour = Dark, Size = new Vector2(30, 10) });
        _leftEye = _disc.Add(new UiImage("FaceEyeL", "circle") { Colour = Colour.White, Size = new Vector2(6, 6) });
        _rightEye = _disc.Add(new UiImage("FaceEyeR", "circle") { Colour = Colour.White, Size = new Vector2(6, 6) });
        _mouth = _disc.Add(new UiImage("FaceMouth", "rounded") { Colour = Dark, Size = new Vector2(12, 3) });
        _tear = _disc.Add(new UiImage("FaceTear", "circle") { Colour = Tear, Size = new Vector2(5, 7) });
        _leftEye.AnchoredPosition = new Vector2(-6, -3);
        _rightEye.AnchoredPosition = new Vector2(6, -3);
        _mask.AnchoredPosition = new Vector2(0, -3);
        _mouth.AnchoredPosition = new Vector2(0, 8);
        _tear.AnchoredPosition = new Vector2(-8, 5);
    }

    /// <summary>Whether the bubble's word has a face: the thief's and the caught thief's.</summary>
    public static bool Has(string? icon) => icon is CustomerUI.ThiefIcon or CustomerUI.CaughtIcon;

    /// <summary>Shows the face for <paramref name="icon"/> at <paramref name="at"/>, or hides it when the word has none.</summary>
    public void Show(string? icon, Vector2 at)
    {
        bool has = Has(icon);
        _disc.Visible = has;
        _disc.AnchoredPosition = at;
        if (!has || ReferenceEquals(_shown, icon))
        {
            return;
        }

        _shown = icon;
        bool caught = icon == CustomerUI.CaughtIcon;
        _mask.Visible = !caught;
        _tear.Visible = caught;
        _leftEye.Colour = caught ? Dark : Colour.White;
        _rightEye.Colour = caught ? Dark : Colour.White;
        _mouth.Size = caught ? new Vector2(12, 3) : new Vector2(8, 3);
    }

    public void Hide() => _disc.Visible = false;
}
