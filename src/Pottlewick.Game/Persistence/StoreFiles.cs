using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// How a store's save files reach storage and come back: a file that loads with fewer keys than it had
/// at its last write is replaced by its backup, and a cached file that has lost keys is never written
/// over a fuller one. Each file's key count is kept in a preference once the file is safely written.
/// </summary>
public static class StoreFiles
{
    /// <summary>Key-count preference of the legacy file.</summary>
    public const string LegacyKeyCountPreference = "NumSaveKeys";

    /// <summary>Key-count preference of the player file.</summary>
    public const string PlayerKeyCountPreference = "NumSaveKeysPlayers";

    /// <summary>
    /// Loads the legacy file, the player file and the store's main, mat and progress files into the cache,
    /// restoring the backup of any of the first four that came back with fewer keys than at its last
    /// write, and reports what was damaged.
    /// </summary>
    public static void Load(SaveStore saves, string mainFile, string matFile, string progressFile)
    {
        ArgumentNullException.ThrowIfNull(saves);
        RestoreIfShortened(saves, SavedRecords.LegacyFileName, LegacyKeyCountPreference);
        RestoreIfShortened(saves, PlayerHumanController.PlayerFileName, PlayerKeyCountPreference);
        RestoreIfShortened(saves, mainFile, mainFile);
        RestoreIfShortened(saves, matFile, matFile);
        saves.KeyCount(progressFile);
        ReportLoadProblems(saves, mainFile, matFile, progressFile);
    }

    /// <summary>Restores <paramref name="file"/>'s backup when it came back with fewer keys than its preference says it had.</summary>
    public static void RestoreIfShortened(SaveStore saves, string file, string countPreference)
    {
        ArgumentNullException.ThrowIfNull(saves);
        if (file.Length == 0 || GamePlatform.Preferences is not { } prefs)
        {
            return;
        }

        int expected = prefs.GetInt(countPreference);
        // With nothing good on storage there is no backup to go back to: the live state rebuilds the file.
        if (expected > 0 && saves.KeyCount(file) < expected && saves.HasStoredState(file))
        {
            GameHost.Current?.Log.Warning($"save file {file} has {saves.KeyCount(file)} keys, {expected} at its last write: restoring its backup");
            saves.RestoreBackup(file);
        }
    }

    /// <summary>
    /// Puts a cached file on storage, unless it has lost keys since its last write (then a bad load never
    /// overwrites good data). The key count is stored only once the file is safely written: stored first,
    /// a crash in between would make the next start take the older backup over the good file. With saves
    /// written in the background the file is handed to the writer, and its key count is stored when a later
    /// <see cref="CompleteWrites"/> finds it on storage.
    /// False when nothing was put on storage for that reason or because the file is not cached; true when
    /// storage now holds the cached file, or will before any file handed over after it.
    /// Throws <see cref="SaveFailedException"/>, also for an earlier background write that failed.
    /// </summary>
    public static bool Write(string file, string? countPreference)
    {
        if (file.Length == 0 || GamePlatform.Saves is not { } saves || !saves.IsCached(file))
        {
            return false;
        }

        int count = saves.KeyCount(file);
        var prefs = GamePlatform.Preferences;
        // The guard keeps a cache that lost keys from overwriting a good file; when storage has no good copy
        // (file and backup both gone) the live state is all there is, so it is written and play goes on.
        if (countPreference is not null && prefs is not null && count < prefs.GetInt(countPreference) && saves.HasStoredState(file))
        {
            GameHost.Current?.Log.Warning($"save file {file}: {count} keys, fewer than at its last write; not written");
            return false;
        }

        if (!saves.Write(file, countPreference) && !saves.IsDirty(file) && countPreference is not null && prefs is not null)
        {
            // Nothing to write: storage already holds the cache, and its key count is kept as after a write.
            prefs.SetInt(countPreference, count);
            prefs.Save();
        }

        StoreWrittenKeyCounts(saves);
        return true;
    }

    /// <summary>
    /// Takes how the background writes finished since the last look: the key counts of files now on storage
    /// are stored, and a failed write shows "Save Failed" here, on the game's thread.
    /// </summary>
    public static void CompleteWrites()
    {
        if (GamePlatform.Saves is not { WritesInBackground: true } saves)
        {
            return;
        }

        try
        {
            StoreWrittenKeyCounts(saves);
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }
    }

    /// <summary>Waits for the background writes to reach storage, then takes them as <see cref="CompleteWrites"/> does: before quitting.</summary>
    public static void FinishWrites()
    {
        GamePlatform.Saves?.FinishWrites();
        CompleteWrites();
        GamePlatform.Preferences?.FinishWrites();
        if (GamePlatform.Preferences is { } prefs)
        {
            try
            {
                prefs.CompleteWrites();
            }
            catch (SaveFailedException e)
            {
                GameManager.ShowSaveFailed(e.Message);
            }
        }
    }

    // One per thread, as the platform the stores come from (tests run whole games side by side).
    [ThreadStatic]
    private static List<WrittenFile>? s_written;

    private static void StoreWrittenKeyCounts(SaveStore saves)
    {
        var written = s_written ??= [];
        written.Clear();
        SaveFailedException? failed = null;
        try
        {
            saves.CompleteWrites(written);
        }
        catch (SaveFailedException e)
        {
            failed = e;
        }

        var prefs = GamePlatform.Preferences;
        if (written.Count > 0 && prefs is not null)
        {
            foreach (var w in written)
            {
                prefs.SetInt(w.Tag, w.KeyCount);
            }

            written.Clear();
            prefs.Save();
        }

        prefs?.CompleteWrites();
        if (failed is not null)
        {
            throw failed;
        }
    }

    /// <summary>As <see cref="Write"/>, a failure shown as "Save Failed" instead of thrown (false then).</summary>
    public static bool TryWrite(string file, string? countPreference)
    {
        try
        {
            return Write(file, countPreference);
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Damaged store files were already replaced by their backups (or started empty) as they loaded; the
    /// player is not told, analytics is: "Save Failed", and "Restore Save Failed" when no backup helped.
    /// </summary>
    private static void ReportLoadProblems(SaveStore saves, string mainFile, string matFile, string progressFile)
    {
        if (GamePlatform.Services is not { } services)
        {
            return;
        }

        foreach (var problem in saves.LoadProblems)
        {
            var f = problem.FileName;
            if (f != SavedRecords.LegacyFileName && f != PlayerHumanController.PlayerFileName && f != mainFile && f != matFile && f != progressFile)
            {
                continue;
            }

            services.Analytics.Design("Save Failed", problem.Reason);
            if (problem.Recovery == LoadRecovery.StartedEmpty)
            {
                services.Analytics.Design("Restore Save Failed", problem.Reason);
            }
        }
    }
}
