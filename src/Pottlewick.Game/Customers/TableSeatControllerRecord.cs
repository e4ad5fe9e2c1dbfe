namespace Pottlewick.Game.Customers;

/// <summary>What a dining table saves under its key in the store's main save file.</summary>
public sealed class TableSeatControllerRecord
{
    public bool isUnlocked;
}
