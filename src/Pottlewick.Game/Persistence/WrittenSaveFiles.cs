using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The save files the game has written before, as its preferences remember them: each store file, mat
/// file and the player's file has its key count kept beside it after every write. `saves check` uses this
/// to notice a file that is gone together with its backup, which a look at the folder alone cannot.
/// </summary>
public static class WrittenSaveFiles
{
    private const int Stores = 8;

    /// <summary>The files whose key-count preference (read through <paramref name="preferenceInt"/>) says they were written.</summary>
    public static List<string> From(Func<string, int> preferenceInt)
    {
        ArgumentNullException.ThrowIfNull(preferenceInt);
        var files = new List<string>();
        if (preferenceInt(StoreFiles.PlayerKeyCountPreference) > 0)
        {
            files.Add(PlayerHumanController.PlayerFileName);
        }

        if (preferenceInt(StoreFiles.LegacyKeyCountPreference) > 0)
        {
            files.Add(SavedRecords.LegacyFileName);
        }

        // A store's own file and its mat file keep their key counts under their own names.
        for (int store = 1; store <= Stores; store++)
        {
            string storeFile = Enum.IsDefined(typeof(MySceneType), store) ? ((MySceneType)store).ToString() : $"Store{store}";
            foreach (var name in (ReadOnlySpan<string>)[storeFile, $"Mat{store}"])
            {
                if (preferenceInt(name) > 0)
                {
                    files.Add(name);
                }
            }
        }

        return files;
    }
}
