namespace Pottlewick.Engine.Ui;

/// <summary>
/// An invisible container whose <see cref="UiElement.Alpha"/> fades everything in it at once (a screen fading in) and
/// whose <see cref="Interactable"/> switch lets the pointer through while it is faded out.
/// </summary>
public sealed class Group : UiElement
{
    public Group(string name)
        : base(name)
    {
    }

    public bool Interactable
    {
        get => BlocksPointer;
        set => BlocksPointer = value;
    }
}
