namespace Pottlewick.Game.Persistence;

/// <summary>Whether the progression table is being edited or played.</summary>
public enum ProgressionMode
{
    EDITOR = 0,
    GAME = 1,
}
