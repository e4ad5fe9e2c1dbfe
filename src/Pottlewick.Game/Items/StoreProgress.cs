namespace Pottlewick.Game.Items;

/// <summary>How far one store has come, with what its definition says of it.</summary>
public struct StoreProgress
{
    /// <summary>Progress steps made in the store (saved).</summary>
    public int Completion;

    /// <summary>Progress steps the store has; the store's own count replaces the definition's once it is played.</summary>
    public int Total;

    /// <summary>The most idle income the store pays.</summary>
    public int IdleIncomeCap;
}
