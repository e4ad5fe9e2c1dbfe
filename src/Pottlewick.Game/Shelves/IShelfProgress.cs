namespace Pottlewick.Game.Shelves;

/// <summary>
/// What shelves need from the store's save coordinator, which sits on the shelf manager's object: the
/// restored amount per shelf (by <see cref="ShelfController.shelfIndex"/>), a place to hand the current
/// amount back when the store saves, and the registration of a shelf that has just been unlocked.
/// </summary>
public interface IShelfProgress
{
    /// <summary>Items restored for shelf number <paramref name="i"/>; 0 for a shelf the coordinator has no entry for.</summary>
    int GetShelfAmount(int i);

    /// <summary>Records <paramref name="amount"/> items on shelf number <paramref name="i"/>.</summary>
    void ShelfAmount(int amount, int i);

    /// <summary>A shelf was unlocked: count it and let its kind become demandable.</summary>
    void RegisterShelfUnlock(ShelfController inputShelf);
}
