namespace Pottlewick.Game.Production;

/// <summary>What a converting producer saves under its key in the store's main file.</summary>
public sealed class FactoryInputProduceRecord
{
    public int currentFactoryLevel;

    public int currentFactorySpeedLevel;

    public bool isUnlocked;

    public int currentOutputAmount;
}
