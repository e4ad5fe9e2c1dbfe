namespace Pottlewick.Game.Persistence;

/// <summary>What the save coordinator keeps of a store in its own progress file, under its object's key.</summary>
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
    // Written by saves before fixtures kept these amounts in their own records, and read only to restore
    // such a save (see CarriedAmounts); written empty since.
    public List<int> factoryOutputAmountList = [];
    public List<int> shelfAmountList = [];
    public List<int> cashierDeskAmountList = [];
}
