using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Tests.Mats;

/// <summary>A save coordinator that only counts what the mats ask of it.</summary>
public sealed class TestUnlockProgress : SceneComponent, IUnlockProgress
{
    public int matFileMarked;

    public int levels;

    public int playerSaves;

    public int allSaves;

    public List<(int Index, int Price)> Unlocks { get; } = [];

    public void ShouldSaveMatFile() => matFileMarked++;

    public void NextLevelMatUnlock(int matActivateIndex, int price) => Unlocks.Add((matActivateIndex, price));

    public void NextLevel() => levels++;

    public void SavePlayerGame(bool force) => playerSaves++;

    public void SaveAllFiles() => allSaves++;
}
