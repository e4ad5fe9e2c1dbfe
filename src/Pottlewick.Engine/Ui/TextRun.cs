namespace Pottlewick.Engine.Ui;

/// <summary>A stretch of label text with one style. <see cref="LineBreak"/> means the run starts a new line.</summary>
public readonly record struct TextRun(string Text, bool Bold, Colour Colour, float Size, bool LineBreak);
