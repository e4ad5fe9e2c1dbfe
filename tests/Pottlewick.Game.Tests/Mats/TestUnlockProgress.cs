using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Tests.Mats;

/// <summary>A save coordinator that only counts what the mats ask of it.</summary>
public sealed class TestUnlockProgress : SceneComponent, IUnlockProgress
{
    public int matFileMarked;

    public int levels;

    public int playerSaves;

    public int allSaves;

    /// <summary>Writing the files fails as on a full disk.</summary>
    public bool diskFull;

    public List<(int Index, int Price)> Unlocks { get; } = [];

    public void ShouldSaveMatFile() => matFileMarked++;

    public void NextLevelMatUnlock(int matActivateIndex, int price) => Unlocks.Add((matActivateIndex, price));

    public void NextLevel() => levels++;

    public void SavePlayerGame(bool force) => playerSaves++;

    public void SaveAllFiles()
    {
        allSaves++;
        if (diskFull)
        {
            throw new SaveFailedException("Mat2", "No space left on device", null);
        }
    }
}
