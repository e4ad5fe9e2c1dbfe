using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The save coordinator's producer registry as producers see it: kept amounts, unlocks and scene saves, written down.</summary>
public sealed class TestFactoryRegistry : SceneComponent, IFactoryRegistry
{
    public Dictionary<int, int> Amounts { get; set; } = [];

    public List<FactoryController> Unlocked { get; } = [];

    public int SceneSaves { get; private set; }

    public int GetFactoryAmount(int index) => Amounts.GetValueOrDefault(index);

    public void FactoryAmount(int amount, int index) => Amounts[index] = amount;

    public void RegisterFactoryUnlock(FactoryController inputFactory) => Unlocked.Add(inputFactory);

    public void SaveSceneGame() => SceneSaves++;
}
