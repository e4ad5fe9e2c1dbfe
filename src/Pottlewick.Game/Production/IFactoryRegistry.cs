namespace Pottlewick.Game.Production;

/// <summary>
/// What producers ask of the store's save coordinator: the registration of an unlock, the save of the
/// store's main file after an upgrade, and — for saves written before producers kept their waiting
/// products in their own record — the count the coordinator kept for them. A producer finds it in its
/// scene; without one (a bare test scene, a store still being built) a producer only has its own record.
/// </summary>
public interface IFactoryRegistry
{
    /// <summary>
    /// The products an older save kept for producer number <paramref name="index"/> outside the
    /// producer's record; false when the save has no such count (the producer's record holds it).
    /// </summary>
    bool TryGetCarriedOutputAmount(int index, out int amount);

    /// <summary>A producer has just been unlocked.</summary>
    void RegisterFactoryUnlock(FactoryController inputFactory);

    /// <summary>Writes the store's main save file (after an upgrade).</summary>
    void SaveSceneGame();
}
