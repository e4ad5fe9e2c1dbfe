namespace Pottlewick.Game.Persistence;

/// <summary>
/// What an unlock mat asks of the store's save coordinator. The coordinator is a scene component that
/// implements this; mats find the first one in their scene when they need it, and work without one
/// (a test floor, a store still being built) by writing only their own record into the save cache.
/// </summary>
public interface IUnlockProgress
{
    /// <summary>A mat's partial payment changed; the mat file must be written at the next save.</summary>
    void ShouldSaveMatFile();

    /// <summary>The mat at <paramref name="matActivateIndex"/> was paid in full at <paramref name="price"/> (also worth that much XP).</summary>
    void NextLevelMatUnlock(int matActivateIndex, int price);

    /// <summary>The store advanced one progression step.</summary>
    void NextLevel();

    /// <summary>Writes the player's file; <paramref name="force"/> writes even when nothing changed.</summary>
    void SavePlayerGame(bool force);

    /// <summary>Writes every file of the store that has changes.</summary>
    void SaveAllFiles();
}
