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
    public List<int> factoryOutputAmountList = [];
    public List<int> shelfAmountList = [];
    public List<int> cashierDeskAmountList = [];
}
