using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// The half of `saves check` that needs the game: whether each record fits the component that reads it
/// (a field holding 2.5 where a whole number belongs looks fine to the files alone). Every store with
/// saves is opened headless on a copy of the save files, exactly as play would open it, and the records
/// it found damaged are reported; the data directory itself is not touched.
/// </summary>
internal static class SaveTrialLoad
{
    /// <summary>One line per damaged record found; empty when every record fits.</summary>
    public static List<string> DamagedRecords(string dataDirectory)
    {
        var found = new List<string>();
        string saves = Path.Combine(dataDirectory, SaveStore.SavesFolder);
        if (ContentLocator.Find() is not { } content || !Directory.Exists(saves))
        {
            return found;
        }

        string copy = Path.Combine(Path.GetTempPath(), "pottlewick-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (int store in StoreContent.StoresIn(content))
            {
                string mat = Path.Combine(saves, $"Mat{store}{SaveStore.Extension}");
                if (!File.Exists(mat) && !File.Exists(mat + ".bak"))
                {
                    continue;
                }

                CopyFiles(dataDirectory, copy);
                var log = new MemoryLog();
                var clock = new ManualClock();
                using (var session = new StoreSession(copy, content, store, new FakeServices(clock, log).Set, log, clock))
                {
                    session.Run(2);
                    foreach (var problem in session.Saves.LoadProblems)
                    {
                        if (problem.Reason.StartsWith("record ", StringComparison.Ordinal))
                        {
                            string original = Path.Combine(dataDirectory, Path.GetRelativePath(copy, problem.Path));
                            string line = $"DAMAGED         {problem.FileName}: {original}: {problem.Reason} (the game {Recovery(problem.Recovery)})";
                            if (!found.Contains(line))
                            {
                                found.Add(line);
                            }
                        }
                    }
                }

                Directory.Delete(copy, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found.Add($"note            the records could not be tried in a copy of the saves: {e.Message}");
        }
        finally
        {
            if (Directory.Exists(copy))
            {
                Directory.Delete(copy, recursive: true);
            }
        }

        return found;
    }

    private static string Recovery(LoadRecovery recovery) => recovery switch
    {
        LoadRecovery.UsedBackup => "loads that record from the backup",
        LoadRecovery.KeptReadableFields => "keeps the readable fields",
        _ => "starts that record afresh",
    };

    private static void CopyFiles(string from, string to)
    {
        Directory.CreateDirectory(Path.Combine(to, SaveStore.SavesFolder));
        foreach (var file in Directory.GetFiles(Path.Combine(from, SaveStore.SavesFolder)))
        {
            File.Copy(file, Path.Combine(to, SaveStore.SavesFolder, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var name in (ReadOnlySpan<string>)[PreferenceStore.FileName, PreferenceStore.FileName + ".bak"])
        {
            if (File.Exists(Path.Combine(from, name)))
            {
                File.Copy(Path.Combine(from, name), Path.Combine(to, name), overwrite: true);
            }
        }
    }
}
