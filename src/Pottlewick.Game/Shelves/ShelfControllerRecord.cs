namespace Pottlewick.Game.Shelves;

/// <summary>What a shelf or fridge saves under its key in the store's main save file.</summary>
public sealed class ShelfControllerRecord
{
    public bool showArrowOnce;

    public int shelfAmount;

    public bool isUnlocked;
}
