using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The one place game components save and load their records. A component marks its saved members with
/// <see cref="SavedAttribute"/> and hands them over as <see cref="SavedFields"/>; nothing else writes a
/// record. Records are read from the component's own save file or — once, for players coming from older
/// versions — from the old single file "SaveFile", in which case they are saved into the component's own
/// file at once. Putting a file on storage shows "Save Failed" when it fails (the changes stay cached for
/// the next save).
/// </summary>
public static class SavedRecords
{
    /// <summary>The single save file of older versions; read once per record, never written.</summary>
    public const string LegacyFileName = "SaveFile";

    /// <summary>Writes the record into the cache of <paramref name="file"/> (nothing without a save store, file or key).</summary>
    public static void Save(string file, string key, SavedFields fields)
    {
        if (GamePlatform.Saves is { } saves && file.Length > 0 && key.Length > 0)
        {
            saves.SetRecord(file, key, fields);
        }
    }

    /// <summary>
    /// Reads the record under <paramref name="key"/> from <paramref name="file"/>, else from the legacy
    /// file (then saved into <paramref name="file"/> and written at once). False when neither has it, or no
    /// save store is installed: the owners keep their values.
    /// </summary>
    public static bool Load(string file, string key, SavedFields fields)
    {
        if (GamePlatform.Saves is not { } saves || file.Length == 0 || key.Length == 0)
        {
            return false;
        }

        if (saves.TryGetRecord(file, key, fields))
        {
            return true;
        }

        if (!saves.TryGetRecord(LegacyFileName, key, fields))
        {
            return false;
        }

        saves.SetRecord(file, key, fields);
        WriteFile(file);
        return true;
    }

    /// <summary>Reads the record under <paramref name="key"/> of <paramref name="file"/> only (older keys, other files); false when it is not there.</summary>
    public static bool LoadFrom(string file, string key, SavedFields fields) =>
        GamePlatform.Saves is { } saves && file.Length > 0 && key.Length > 0 && saves.TryGetRecord(file, key, fields);

    /// <summary>Puts the cached <paramref name="file"/> on storage; a failure shows "Save Failed" and the changes stay cached.</summary>
    public static void WriteFile(string file)
    {
        try
        {
            GamePlatform.Saves?.Write(file);
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }
    }
}
