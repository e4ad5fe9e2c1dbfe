using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The save coordinator's producer registry as producers see it: amounts an older save carried, unlocks and scene saves, written down.</summary>
public sealed class TestFactoryRegistry : SceneComponent, IFactoryRegistry
{
    public Dictionary<int, int> Amounts { get; set; } = [];

    public List<FactoryController> Unlocked { get; } = [];

    public int SceneSaves { get; private set; }

    public bool TryGetCarriedOutputAmount(int index, out int amount) => Amounts.TryGetValue(index, out amount);

    public void RegisterFactoryUnlock(FactoryController inputFactory) => Unlocked.Add(inputFactory);

    public void SaveSceneGame() => SceneSaves++;
}
