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
    private readonly List<int> _factoryOutput = [];
    private readonly List<int> _shelf = [];
    private readonly List<int> _cashierDesk = [];

    /// <summary>Some fixture amount is still known only from the older save.</summary>
    public bool Any => _factoryOutput.Count > 0 || _shelf.Count > 0 || _cashierDesk.Count > 0;

    /// <summary>Takes the lists of a loaded record (empty in a record written since fixtures keep their own).</summary>
    public void Take(ProgressManagerRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Copy(record.factoryOutputAmountList, _factoryOutput);
        Copy(record.shelfAmountList, _shelf);
        Copy(record.cashierDeskAmountList, _cashierDesk);
    }

    /// <summary>Puts the lists still carried into <paramref name="record"/> (empty lists once let go).</summary>
    public void WriteInto(ProgressManagerRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Copy(_factoryOutput, record.factoryOutputAmountList ??= []);
        Copy(_shelf, record.shelfAmountList ??= []);
        Copy(_cashierDesk, record.cashierDeskAmountList ??= []);
    }

    /// <summary>The fixtures' own records are on storage: the older copies are no longer needed.</summary>
    public void LetGo()
    {
        _factoryOutput.Clear();
        _shelf.Clear();
        _cashierDesk.Clear();
    }

    public bool TryGetFactoryOutput(int index, out int amount) => TryGet(_factoryOutput, index, out amount);

    public bool TryGetShelf(int index, out int amount) => TryGet(_shelf, index, out amount);

    public bool TryGetCashierDesk(int index, out int amount) => TryGet(_cashierDesk, index, out amount);

    private static bool TryGet(List<int> list, int index, out int amount)
    {
        bool known = index >= 0 && index < list.Count;
        amount = known ? list[index] : 0;
        return known;
    }

    private static void Copy(List<int>? from, List<int> to)
    {
        to.Clear();
        if (from is not null)
        {
            to.AddRange(from);
        }
    }
}
