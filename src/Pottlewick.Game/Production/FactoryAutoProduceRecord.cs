namespace Pottlewick.Game.Production;

/// <summary>What an automatic producer (plant bed, animal pen) saves under its key in the store's main file.</summary>
public sealed class FactoryAutoProduceRecord
{
    public bool showArrowOnce;

    public bool isUnlocked;

    public int currentFactoryLevel;

    public int currentOutputAmount;
}
