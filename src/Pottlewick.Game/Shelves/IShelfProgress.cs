namespace Pottlewick.Game.Shelves;

/// <summary>
/// What shelves need from the store's save coordinator, which sits on the shelf manager's object: the
/// registration of a shelf that has just been unlocked, and — for saves written before shelves kept
/// their amount in their own record — the amount the coordinator kept for a shelf.
/// </summary>
public interface IShelfProgress
{
    /// <summary>
    /// Items an older save kept for shelf number <paramref name="i"/> outside the shelf's record; false
    /// when the save has no such amount (the shelf's record holds it).
    /// </summary>
    bool TryGetCarriedShelfAmount(int i, out int amount);

    /// <summary>A shelf was unlocked: count it and let its kind become demandable.</summary>
    void RegisterShelfUnlock(ShelfController inputShelf);
}
