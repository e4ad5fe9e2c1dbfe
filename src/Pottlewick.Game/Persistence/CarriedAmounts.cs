using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The per-fixture amounts an older save kept in the coordinator's record — products waiting at each
/// producer's output, items on each shelf, cash on each desk, by fixture number — beside the fixtures'
/// own records, where they were the newer copy (the coordinator's file reached storage every minute, the
/// fixtures' file only after upgrades). Fixtures now keep these amounts in their own records alone; the
/// carried lists only restore a save written before that, and are let go once the store's main file has
/// been written with the fixtures' records in it. Until then they are saved again as they were loaded,
/// so a crash before that write still finds them.
/// </summary>
public sealed class CarriedAmounts
{
    // Saved in the coordinator's record under the names older saves used.
    [Saved]
    private readonly List<int> factoryOutputAmountList = [];

    [Saved]
    private readonly List<int> shelfAmountList = [];

    [Saved]
    private readonly List<int> cashierDeskAmountList = [];

    /// <summary>Some fixture amount is still known only from the older save.</summary>
    public bool Any => factoryOutputAmountList.Count > 0 || shelfAmountList.Count > 0 || cashierDeskAmountList.Count > 0;

    /// <summary>The fixtures' own records are on storage: the older copies are no longer needed.</summary>
    public void LetGo()
    {
        factoryOutputAmountList.Clear();
        shelfAmountList.Clear();
        cashierDeskAmountList.Clear();
    }

    public bool TryGetFactoryOutput(int index, out int amount) => TryGet(factoryOutputAmountList, index, out amount);

    public bool TryGetShelf(int index, out int amount) => TryGet(shelfAmountList, index, out amount);

    public bool TryGetCashierDesk(int index, out int amount) => TryGet(cashierDeskAmountList, index, out amount);

    private static bool TryGet(List<int> list, int index, out int amount)
    {
        bool known = index >= 0 && index < list.Count;
        amount = known ? list[index] : 0;
        return known;
    }
}
