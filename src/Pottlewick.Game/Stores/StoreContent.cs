using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Everything one store needs from the content folder, read and checked once: the item catalogue, every
/// fixture template, the store's layout and its progression table. Problems go to the report; what could
/// be read is kept, so a store with one bad row still opens.
/// </summary>
public sealed class StoreContent
{
    private StoreContent(string folder, StoreLayout layout)
    {
        Folder = folder;
        Layout = layout;
    }

    public string Folder { get; }

    public StoreLayout Layout { get; }

    /// <summary>The set of stores (content/stores.yaml).</summary>
    public StoreTable Stores { get; private set; } = StoreTable.Empty;

    /// <summary>This store's entry in <see cref="Stores"/>: its name, steps, idle-income cap and price multiplier.</summary>
    public StoreDefinition Definition { get; private set; } = null!;

    public ItemDefinition[] Items { get; private set; } = [];

    /// <summary>How the manual actions play (content/actions.yaml).</summary>
    public StationActionTable Actions { get; private set; } = StationActionTable.Default;

    public List<ObjectTemplate> Templates { get; } = [];

    /// <summary>When the seasonal event stores close (content/events.yaml), for the store map.</summary>
    public SeasonalEventDates Events { get; private set; } = SeasonalEventDates.Default;

    /// <summary>Every hat (content/hats.yaml); the hat manager is made with them.</summary>
    public Hats.HatCatalogue Hats { get; private set; } = Pottlewick.Game.Hats.HatCatalogue.Empty;

    /// <summary>The progression table's text, and the path messages name.</summary>
    public string Table { get; private set; } = "";

    public string TablePath { get; private set; } = "";

    /// <summary>Path of store <paramref name="store"/>'s layout in <paramref name="folder"/>.</summary>
    public static string LayoutPath(string folder, int store) =>
        Path.Combine(folder, ContentLinter.StoresFolder, Pottlewick.Game.Events.EventStores.IsEventStore(store) ? Pottlewick.Game.Events.EventStores.EasterLayout : $"store{store}.yaml");

    /// <summary>The store a layout file (by name, without its folder) is the layout of; 0 for a name no store has.</summary>
    public static int StoreOfLayout(string fileName)
    {
        if (fileName == Pottlewick.Game.Events.EventStores.EasterLayout)
        {
            return Pottlewick.Game.Events.EventStores.Easter;
        }

        var name = Path.GetFileNameWithoutExtension(fileName);
        return Path.GetExtension(fileName) == ".yaml" && name.StartsWith("store", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int store)
            && store is >= 1 and <= StoreTable.MaxStores ? store : 0;
    }

    /// <summary>The event stores the content folder has a layout for (kept apart from the eight stores).</summary>
    public static List<int> EventStoresIn(string folder)
    {
        var stores = new List<int>();
        if (File.Exists(LayoutPath(folder, Pottlewick.Game.Events.EventStores.Easter)))
        {
            stores.Add(Pottlewick.Game.Events.EventStores.Easter);
        }

        return stores;
    }

    /// <summary>The stores the content folder has a layout for, in order.</summary>
    public static List<int> StoresIn(string folder)
    {
        var stores = new List<int>();
        for (int i = 1; i <= StoreTable.MaxStores; i++)
        {
            if (File.Exists(LayoutPath(folder, i)))
            {
                stores.Add(i);
            }
        }

        return stores;
    }

    /// <summary>Reads every template of the folder (the registry checks their components and the layout's settings).</summary>
    public static List<ObjectTemplate> ReadTemplates(string folder, ContentReport report)
    {
        var all = new List<ObjectTemplate>();
        string dir = Path.Combine(folder, ContentLinter.TemplatesFolder);
        if (!Directory.Exists(dir))
        {
            report.Add(dir, 1, 1, "the templates folder is missing");
            return all;
        }

        var files = Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            all.AddRange(TemplateReader.ReadFile(file, report));
        }

        return all;
    }

    /// <summary>Reads store <paramref name="store"/>; null when its layout is missing or unreadable (the report says why).</summary>
    public static StoreContent? Load(string folder, int store, ComponentRegistry components, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        string path = LayoutPath(folder, store);
        if (!File.Exists(path))
        {
            report.Add(path, 1, 1, $"store {store} has no layout file");
            return null;
        }

        var templates = ReadTemplates(folder, report);
        var library = new TemplateLibrary();
        foreach (var t in templates)
        {
            library.Add(t);
        }

        var layout = StoreLayoutReader.ReadFile(path, report, library, components);
        if (layout is null)
        {
            return null;
        }

        if (layout.Store != store)
        {
            report.Add(path, 1, 1, $"the layout says 'store: {layout.Store}' but is the file of store {store}");
            layout.Store = store;
        }

        var content = new StoreContent(folder, layout);
        content.Stores = ReadStores(folder);
        content.Definition = FindDefinition(content.Stores, store, path, report);
        content.Templates.AddRange(templates);
        content.Items = ItemCatalogueReader.ReadFile(Path.Combine(folder, ContentLocator.Marker), report);
        content.Actions = ActionTableReader.ReadFile(Path.Combine(folder, ActionTableReader.FileName), report);

        // The events file's problems are lint's to report once, not once per store.
        content.Events = SeasonalEventsReader.ReadFile(Path.Combine(folder, SeasonalEventsReader.FileName), new ContentReport());
        // Like the events file, the hats are lint's to report once.
        content.Hats = HatCatalogueReader.ReadFile(Path.Combine(folder, HatCatalogueReader.FileName), new ContentReport());
        content.TablePath = Path.Combine(Path.GetDirectoryName(path)!, layout.Table);
        try
        {
            content.Table = File.ReadAllText(content.TablePath);
            var table = new TextArray();
            table.ParseFile(content.Table, content.TablePath);
            ProgressionTableCheck.Check(table, report);
            CheckTableNames(content, table, library, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(content.TablePath, 1, 1, $"cannot read the progression table: {e.Message}");
        }

        return content;
    }

    // The table's own problems are the table's check to report (lint reads it once, not once per store).
    private static StoreTable ReadStores(string folder)
    {
        string path = Path.Combine(folder, StoreTableReader.FileName);
        return File.Exists(path) ? StoreTableReader.ReadFile(path, new ContentReport()) : StoreTable.Empty;
    }

    // The store's entry in the store table; a store the table lacks opens under its default name.
    private static StoreDefinition FindDefinition(StoreTable table, int store, string layoutPath, ContentReport report)
    {
        if (table.Find(store) is { } found)
        {
            return found;
        }

        if (Pottlewick.Game.Events.EventStores.Definition(store) is { } eventStore)
        {
            return eventStore;
        }

        report.Add(layoutPath, 1, 1, $"store {store} is not in the store table ({StoreTableReader.FileName}); it opens as 'Store{store}' with no steps, no idle income and prices unchanged");
        return new StoreDefinition(store, $"Store{store}", 0, 0, 1f);
    }

    /// <summary>
    /// Every name the table uses must be a fixture of the layout (the first name of a cell) or, for the
    /// objects switched on with it, a fixture or a part of one (a child of any fixture's template).
    /// </summary>
    private static void CheckTableNames(StoreContent content, TextArray table, TemplateLibrary library, ContentReport report)
    {
        var fixtures = new HashSet<string>(StringComparer.Ordinal);
        var parts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in content.Layout.Fixtures)
        {
            fixtures.Add(f.Name);
            if (library.TryGet(f.Template, out var t))
            {
                AddParts(t, parts);
            }
        }

        for (int y = 0; y < table.GetHeight(); y++)
        {
            for (int x = 0; x < table.GetWidth(); x += 3)
            {
                var tokens = ProgressionData.Tokens(table.Get(x, y));
                string name = tokens[0].Replace("*", "", StringComparison.Ordinal).Trim();
                if (name.Length == 0 || name[0] == '#' || (y == 0 && string.Equals(name, "name", StringComparison.OrdinalIgnoreCase)))
                {
                    continue;
                }

                int line = table.LineOf(y), column = table.ColumnOf(x, y);
                if (!fixtures.Contains(name))
                {
                    report.Add(content.TablePath, line, column, $"'{name}' is not a fixture of {Path.GetFileName(content.Layout.Source)}");
                }

                for (int t = 1; t < tokens.Length; t++)
                {
                    var token = tokens[t];
                    if (token.Length > 0 && !ProgressionData.IsTag(token) && !fixtures.Contains(token) && !parts.Contains(token))
                    {
                        report.Add(content.TablePath, line, column, $"'{token}' is neither a fixture nor a part of one");
                    }
                }
            }
        }
    }

    private static void AddParts(ObjectTemplate t, HashSet<string> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c.Name);
            AddParts(c, into);
        }
    }
}
