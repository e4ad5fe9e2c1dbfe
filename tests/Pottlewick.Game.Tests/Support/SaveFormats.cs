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

/// <summary>The save coordinator's record in the progress file.</summary>
public sealed class ProgressManagerRecord
{
    public int currentLevel;
    public int currentMatUnlockLevel;
    public int lastMatActivateUnlockedIndex;
    public int speedUpMatUnlockBy;
    public bool hasCopiedAcrossLevel;
    public bool hasDoneFirstChecked;
    public bool hasFinishedCollectingFirstCash;
    public bool stillNeedsToSaveInitialCash = true;
    public int currentNumberOfShelves;
    public int currentNumberOfMachines;
    public int currentNumberOfAnimals;
    public int currentNumberOfCashiers;
    public int currentNumberOfWorkerFarmer;
    public int currentNumberOfWorkerShelf;
    public int currentNumberOfWorkerCashier;
    public int currentNumberOfWorkerChef;
    public int currentNumberOfPlantTomato;
    public int currentNumberOfPlantWheat;
    public int currentNumberOfPlantCoffee;
    public int currentNumberOfPlantCarrot;
    public int currentNumberOfPlantApple;
    public int currentNumberOfPlantRose;
    public int currentNumberOfPlantTulip;
    public int currentNumberOfPlantDaisy;

    // Written by saves before fixtures kept these amounts in their own records; written empty since.
    public List<int> factoryOutputAmountList = [];
    public List<int> shelfAmountList = [];
    public List<int> cashierDeskAmountList = [];
}

/// <summary>The customer manager's record in the progress file.</summary>
public sealed class CustomerManagerRecord
{
    public int currentDemandIndex;

    public int currentNumberOfThiefAppeared;

    public int currentNumberOfCustomers;

    public int currentNumberOfThiefUnlocked;

    public int currentNumberOfCarUnlocked;

    public int storeSales;

    public int numberOfItemsSold;

    public List<int> objectTypeSold = [];

    public bool hasCopiedAcrossObjectSold;

    public bool allowVIPOnGame;
}

/// <summary>
/// The player's lasting record: one entry of the player file, shared by every store, keyed by the player
/// object's name. Field names are the save format; rename none of them.
/// </summary>
public sealed class PlayerHumanRecord
{
    public int cashAmount;

    public int gemAmount;

    public int playerXP;

    public int playerLevelXP;

    public int currentStackLevel;

    public int currentSpeedLevel;

    public int numberOfProgressedLevel;

    public int mart1Completion;

    public int mart2Completion;

    public int mart3Completion;

    public int mart4Completion;

    public int mart5Completion;

    public int mart6Completion;

    public int mart7Completion;

    public int mart8Completion;

    public bool hasUnlockedVan;

    public bool hasUnlockedVanMart2;

    public bool hasUnlockedVanMart3;

    public bool hasUnlockedVanMart4;

    public bool hasUnlockedVanMart5;

    public bool hasUnlockedVanMart6;

    public bool hasUnlockedVanMart7;

    public bool hasReceivedOneOffCashIAP;

    public bool hasReceivedOneOffCashBestDealIAP;

    public bool hasReceivedSpecialOfferIAP;

    public bool hasCoffeeBeenRefunded;

    public int highestExtraCash;

    public float howLongPlayerHasWorkFor;

    public bool firstPickUp;

    public bool firstDropOff;
}

/// <summary>A fish pond's record (its fish on the mat are kept too, as every converting producer keeps them).</summary>
public sealed class FactoryFishPondRecord
{
    public int currentFactoryLevel;

    public int currentFactorySpeedLevel;

    public bool isUnlocked;
}

public sealed class PlayerWorkerAgentRecord
{
    public bool isUnlocked;

    public int currentStackLevel;

    public int currentSpeedLevel;
}

public sealed class WorkerCashierRecord
{
    public bool isUnlocked;
}

/// <summary>A drive-in car's order record ("MatCar" in the car file): kind, count pairs per map.</summary>
public sealed class MatCarRecord
{
    public List<int> _objectReqDict = [];

    public List<int> _objectProgressDict = [];

    public List<int> _objectProgressAnimDict = [];
}
