using System.Text.RegularExpressions;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Persistence;
using Pottlewick.Services.Settings;

namespace Pottlewick.Game.Content;

/// <summary>
/// Every check the loaders make, over a whole content folder at once: the item catalogue, the experience
/// table, the store table, the object templates (their components must exist and their settings must
/// fit), the stores' layouts and progression tables and the settings file. It
/// reads and reports; it never changes a file.
/// </summary>
public static partial class ContentLinter
{
    public const string TemplatesFolder = "templates";

    /// <summary>Folder of the stores' layouts and progression tables.</summary>
    public const string StoresFolder = "stores";

    // The engine's own components (trigger volumes, obstacles, animators, effects) serve every store, so a
    // template may name them whichever game registry the caller checks against.
    private static readonly Lazy<ComponentRegistry> s_engineComponents = new(() =>
    {
        var r = new ComponentRegistry();
        r.RegisterAll(typeof(SceneComponent).Assembly);
        return r;
    });

    /// <summary>Checks <paramref name="contentDirectory"/>; the number of files read is returned through <paramref name="filesChecked"/>.</summary>
    public static ContentReport Lint(string contentDirectory, ComponentRegistry components, out int filesChecked)
    {
        var report = new ContentReport();
        filesChecked = 0;

        // The files every content folder must have, each read by its own loader.
        filesChecked += CheckRequired(Path.Combine(contentDirectory, ContentLocator.Marker), "the item catalogue", report, static (f, r) => ItemCatalogueReader.ReadFile(f, r));
        filesChecked += CheckRequired(Path.Combine(contentDirectory, XpLevelReader.FileName), "the experience table", report, static (f, r) => XpLevelReader.ReadFile(f, r));
        filesChecked += CheckRequired(Path.Combine(contentDirectory, SoundRecipeReader.FileName), "the sound recipes", report, static (f, r) => SoundRecipeReader.ReadFile(f, r));
        filesChecked += CheckRequired(Path.Combine(contentDirectory, StoreTableReader.FileName), "the store table", report, static (f, r) => StoreTableReader.ReadFile(f, r));
        filesChecked += CheckRequired(Path.Combine(contentDirectory, ActionTableReader.FileName), "the manual actions", report, static (f, r) => ActionTableReader.ReadFile(f, r));
        if (File.Exists(Path.Combine(contentDirectory, SeasonalEventsReader.FileName)))
        {
            filesChecked++;
            SeasonalEventsReader.ReadFile(Path.Combine(contentDirectory, SeasonalEventsReader.FileName), report);
        }

        if (File.Exists(Path.Combine(contentDirectory, HatCatalogueReader.FileName)))
        {
            filesChecked++;
            HatCatalogueReader.ReadFile(Path.Combine(contentDirectory, HatCatalogueReader.FileName), report);
        }

        string templates = Path.Combine(contentDirectory, TemplatesFolder);
        if (Directory.Exists(templates))
        {
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            var files = Directory.GetFiles(templates, "*.yaml", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                filesChecked++;
                foreach (var template in TemplateReader.ReadFile(file, report))
                {
                    if (seen.TryGetValue(template.Name, out var first))
                    {
                        AddAt(report, template.Source, $"template '{template.Name}' is defined twice (first at {first})");
                    }
                    else
                    {
                        seen[template.Name] = template.Source ?? file;
                    }

                    CheckComponents(template, components, report);
                }
            }
        }

        string stores = Path.Combine(contentDirectory, StoresFolder);
        if (Directory.Exists(stores))
        {
            // Each layout is read as the game reads it: templates, settings, its table and the names the table uses.
            var checkedTables = new HashSet<string>(StringComparer.Ordinal);
            var piles = new Dictionary<string, string>(StringComparer.Ordinal);
            var layouts = Directory.GetFiles(stores, "*.yaml", SearchOption.TopDirectoryOnly);
            Array.Sort(layouts, StringComparer.Ordinal);
            foreach (var layout in layouts)
            {
                filesChecked++;
                int store = Stores.StoreContent.StoreOfLayout(Path.GetFileName(layout));
                if (store == 0)
                {
                    report.Add(layout, 1, 1, $"a store layout is named store1.yaml … store8.yaml, or {Events.EventStores.EasterLayout} for the Easter store");
                    continue;
                }

                if (Stores.StoreContent.Load(contentDirectory, store, components, report) is { TablePath.Length: > 0 } content)
                {
                    checkedTables.Add(Path.GetFullPath(content.TablePath));
                    filesChecked++;
                    CheckStartCoinNames(content, piles, report);
                }
            }

            var tables = Directory.GetFiles(stores, "*.csv", SearchOption.TopDirectoryOnly);
            Array.Sort(tables, StringComparer.Ordinal);
            foreach (var table in tables)
            {
                if (!checkedTables.Contains(Path.GetFullPath(table)))
                {
                    filesChecked++;
                    ProgressionTableCheck.CheckFile(table, report);
                }
            }
        }

        string settings = Path.Combine(contentDirectory, SettingsLoader.FileName);
        if (File.Exists(settings))
        {
            filesChecked++;
            var log = new MemoryLog();
            SettingsLoader.ApplyFile(new GameSettings(), settings, log);
            foreach (var (level, message) in log.Lines)
            {
                if (level != LogLevel.Info)
                {
                    AddLine(report, message, settings);
                }
            }
        }

        return report;
    }

    /// <summary>Reads a file every content folder needs; its absence is itself a problem. Returns the files read (0 or 1).</summary>
    /// <summary>
    /// A start coin is remembered as picked up by its name alone (one preference per coin, whatever the store),
    /// so two stores' piles of one name would share it: the second store would open without its coins.
    /// </summary>
    private static void CheckStartCoinNames(Stores.StoreContent content, Dictionary<string, string> piles, ContentReport report)
    {
        foreach (var pile in content.Layout.StartCoins)
        {
            string file = Path.GetFileName(content.Layout.Source) ?? "";
            if (piles.TryGetValue(pile.Name, out var first))
            {
                report.Add(content.Layout.Source ?? "", LineOf(content.Layout.Source, pile.Name), 1, $"start coins '{pile.Name}' have the name of {first}'s: a coin is remembered as picked up by its name, so this store would open without them; name the pile after the store (for example 'StartCash{content.Layout.Store}')");
            }
            else
            {
                piles[pile.Name] = file;
            }
        }
    }

    // The first line of a layout that names the pile (1 when it cannot be read).
    private static int LineOf(string? file, string text)
    {
        try
        {
            var lines = file is null ? [] : File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                {
                    return i + 1;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return 1;
    }

    private static int CheckRequired(string path, string what, ContentReport report, Action<string, ContentReport> read)
    {
        if (!File.Exists(path))
        {
            report.Add(path, 1, 1, $"{what} is missing");
            return 0;
        }

        read(path, report);
        return 1;
    }

    private static void CheckComponents(ObjectTemplate t, ComponentRegistry components, ContentReport report)
    {
        foreach (var c in t.Components)
        {
            if (!components.TryGet(c.TypeName, out var type) && !s_engineComponents.Value.TryGet(c.TypeName, out type))
            {
                AddAt(report, c.Source ?? t.Source, $"unknown component '{c.TypeName}'");
                continue;
            }

            foreach (var (key, value) in c.Settings)
            {
                if (!SettingApplier.TryCheck(type, key, value, out var problem))
                {
                    AddAt(report, c.Source ?? t.Source, $"{c.TypeName}.{key}: {problem}");
                }
            }

            foreach (string problem in DeclaredReferences.Check(type, t, ComponentType))
            {
                AddAt(report, c.Source ?? t.Source, problem);
            }
        }

        Type? ComponentType(string name) =>
            components.TryGet(name, out var found) || s_engineComponents.Value.TryGet(name, out found) ? found : null;

        foreach (var child in t.Children)
        {
            CheckComponents(child, components, report);
        }
    }

    /// <summary>Adds a problem at a "file:line:column" place.</summary>
    private static void AddAt(ContentReport report, string? place, string message) => AddLine(report, $"{place ?? "?:1:1"}: {message}", "?");

    /// <summary>Adds a "file:line:column: message" line; a line without a place is put at the top of <paramref name="file"/>.</summary>
    private static void AddLine(ContentReport report, string line, string file)
    {
        var m = PlacedLine().Match(line);
        if (m.Success)
        {
            report.Add(m.Groups[1].Value, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[4].Value);
        }
        else
        {
            report.Add(file, 1, 1, line);
        }
    }

    [GeneratedRegex(@"^(.+?):(\d+):(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex PlacedLine();
}
