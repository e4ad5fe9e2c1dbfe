using System.Collections.Concurrent;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Game.Content;

/// <summary>
/// The set of stores (content/stores.yaml), by number. A store the table does not know has no name of its
/// own ("Store{n}"), no steps, no idle income and a price multiplier of 1.
/// </summary>
public sealed class StoreTable
{
    /// <summary>The player file keeps progress for this many stores.</summary>
    public const int MaxStores = 8;

    // One read per content folder: the table is immutable and every scene of a run shares it.
    private static readonly ConcurrentDictionary<string, StoreTable> s_shipped = new(StringComparer.Ordinal);

    private readonly StoreDefinition[] _stores;

    /// <param name="stores">The stores numbered 1 … n, in order.</param>
    public StoreTable(IReadOnlyList<StoreDefinition> stores)
    {
        ArgumentNullException.ThrowIfNull(stores);
        _stores = [.. stores];
        for (int i = 0; i < _stores.Length; i++)
        {
            if (_stores[i].Number != i + 1)
            {
                throw new ArgumentException($"store {_stores[i].Number} stands at place {i + 1}; the stores are numbered 1 … n in order", nameof(stores));
            }
        }
    }

    public static StoreTable Empty { get; } = new([]);

    public IReadOnlyList<StoreDefinition> Stores => _stores;

    public int Count => _stores.Length;

    /// <summary>The table of the shipped content, read once per content folder; problems go to <paramref name="log"/> the first time. Empty without content.</summary>
    public static StoreTable Shipped(ILog log)
    {
        var folder = ContentLocator.Find();
        if (folder is null)
        {
            return Empty;
        }

        string path = Path.Combine(folder, StoreTableReader.FileName);
        if (s_shipped.TryGetValue(path, out var table))
        {
            return table;
        }

        var report = new ContentReport();
        table = StoreTableReader.ReadFile(path, report);
        report.LogTo(log);
        return s_shipped.GetOrAdd(path, table);
    }

    /// <summary>The store numbered <paramref name="number"/>, or null.</summary>
    public StoreDefinition? Find(int number) => number >= 1 && number <= _stores.Length ? _stores[number - 1] : null;

    public string NameOf(int number) => Find(number)?.Name ?? $"Store{number}";

    public float PriceMultiplierOf(int number) => Find(number)?.PriceMultiplier ?? 1f;
}
