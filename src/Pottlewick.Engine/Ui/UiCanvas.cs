namespace Pottlewick.Engine.Ui;

/// <summary>The root of one UI layer. A canvas belongs to one <see cref="UiTree"/>, which lays it out and routes the pointer to it.</summary>
public abstract class UiCanvas : UiElement
{
    protected UiCanvas(string name)
        : base(name)
    {
    }

    public UiTree? Owner { get; internal set; }

    /// <summary>Higher orders draw later (on top) and see the pointer first.</summary>
    public int SortOrder { get; set; }
}
