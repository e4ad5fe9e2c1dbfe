namespace Pottlewick.Game.Production;

/// <summary>
/// The store's record of its producers, kept by the save coordinator: how many products wait on each
/// producer's output mat (by <see cref="FactoryController.factoryIndex"/>), which producers are unlocked,
/// and the save of the whole store. A producer finds it in its scene; without one (a bare test scene, a
/// store still being built) a producer keeps its own saved output amount.
/// </summary>
public interface IFactoryRegistry
{
    /// <summary>Products kept for producer number <paramref name="index"/>; 0 when none were kept.</summary>
    int GetFactoryAmount(int index);

    /// <summary>Keeps <paramref name="amount"/> products for producer number <paramref name="index"/>.</summary>
    void FactoryAmount(int amount, int index);

    /// <summary>A producer has just been unlocked.</summary>
    void RegisterFactoryUnlock(FactoryController inputFactory);

    /// <summary>Writes the store's main save file (after an upgrade).</summary>
    void SaveSceneGame();
}
