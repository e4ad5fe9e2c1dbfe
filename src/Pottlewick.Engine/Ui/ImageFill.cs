namespace Pottlewick.Engine.Ui;

/// <summary>How <see cref="Image.FillAmount"/> cuts the image: not at all, left to right, bottom to top, or clockwise from the top.</summary>
public enum ImageFill
{
    Whole,
    Horizontal,
    Vertical,
    Radial,
}
