using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>What a dining seat needs from the store's cleaner: whether it works yet, and a list of plate mats to clear.</summary>
public interface ITableCleaner
{
    bool IsCleanerUnlocked { get; }

    /// <summary>Seats it has yet to clear, counting the one it is at (a store with several cleaners sends plates to the least busy).</summary>
    int TablesWaiting { get; }

    /// <summary>A customer stood up from the seat of <paramref name="plateMat"/>: its plates wait to be cleared.</summary>
    void AddTableToClean(MatOutputTable plateMat);
}
