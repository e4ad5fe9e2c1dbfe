using System.Diagnostics.CodeAnalysis;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The two things every persistent component does with its record: read it from its own save file, or —
/// once, for players coming from older versions — from the old single file "SaveFile"; and put a file on
/// storage, showing "Save Failed" when that fails (the changes stay cached for the next save).
/// </summary>
public static class SavedRecords
{
    /// <summary>The single save file of older versions; read once per record, never written.</summary>
    public const string LegacyFileName = "SaveFile";

    /// <summary>
    /// The record under <paramref name="key"/> in <paramref name="file"/>, else in the legacy file. With
    /// <paramref name="fromLegacy"/> set the caller saves it into its own file. False when neither has it
    /// (or no save store is installed).
    /// </summary>
    public static bool TryLoad<T>(string file, string key, [MaybeNullWhen(false)] out T record, out bool fromLegacy)
        where T : class
    {
        fromLegacy = false;
        record = null;
        if (GamePlatform.Saves is not { } saves || file.Length == 0 || key.Length == 0)
        {
            return false;
        }

        if (saves.TryGetRecord(file, key, out record))
        {
            return true;
        }

        fromLegacy = saves.TryGetRecord(LegacyFileName, key, out record);
        return fromLegacy;
    }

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
