// The records as the game writes them into its save files, field for field. The game itself declares its
// saved fields on its components; tests write old saves and read new ones through these, so a change that
// would break the players' existing saves (a renamed or retyped field) fails here.
#pragma warning disable SA1402 // one small record type per saved component, kept together as the format's reference

namespace Pottlewick.Game.Tests.Support;

public sealed class ShelfControllerRecord
{
    public bool showArrowOnce;

    public int shelfAmount;

    public bool isUnlocked;
}

public sealed class CashierControllerRecord
{
    public bool showArrowOnce;

    public bool isUnlocked;

    public int cashAmountOnDesk;
}

public sealed class TableSeatControllerRecord
{
    public bool isUnlocked;
}

public sealed class FactoryAutoProduceRecord
{
    public bool showArrowOnce;

    public bool isUnlocked;

    public int currentFactoryLevel;

    public int currentOutputAmount;
}

public sealed class FactoryInputProduceRecord
{
    public int currentFactoryLevel;

    public int currentFactorySpeedLevel;

    public bool isUnlocked;

    public int currentOutputAmount;
}

public sealed class MyObjectManagerRecord
{
    public List<int> objectTypeSoldList = [];
}

public sealed class MatActivateRecord
{
    public int currentProgress;

    public bool isUnlocked;

    public bool isCompletedAndShouldBeTurnedOff;
}

/// <summary>The special-condition mat's completed flag has always been stored under the shorter name.</summary>
public sealed class MatSpecialConditionRecord
{
    public int currentProgress;

    public bool isUnlocked;

    public bool isCompletedAndShouldBeTurnOff;
}
