namespace Pottlewick.Engine.Ui;

/// <summary>Horizontal placement of a label's lines within its rectangle (lines are always centred vertically).</summary>
public enum TextAlign
{
    Left,
    Centre,
    Right,
}
