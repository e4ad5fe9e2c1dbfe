using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Workers;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The store's save coordinator, on the store's root object (the shelf manager's object). It owns the
/// store's save files: loads them, raises the save events and puts the files on storage — every minute,
/// after each paid mat and after each upgrade, and when the app is left. It also keeps the store's
/// progress record: what was unlocked (counted and reported), paid mats turned into experience, the
/// store-start coins. Who is in the store is the <see cref="FixtureRegistry"/> it keeps beside it, and the
/// boosters' fan-out the <see cref="StoreBoosters"/> beside it (both added when missing); fixtures reach the
/// coordinator through the small interfaces it implements.
/// </summary>
/// <remarks>Starts after the shopkeeper, whose record it saves with the store.</remarks>
[StartsAfter(typeof(PlayerHumanController))]
public sealed class ProgressManager : SceneComponent, IUnlockProgress, IFactoryRegistry, IShelfProgress, ICashierProgress
{
    private FixtureRegistry? _registry;
    private StoreBoosters? _boosters;
    private StoreWorkers? _workers;

    [Saved]
    public int speedUpMatUnlockBy;

    [Saved]
    public int currentLevel;
    [Saved]
    public int currentMatUnlockLevel;
    [Saved]
    public int currentNumberOfShelves;
    [Saved]
    public int currentNumberOfMachines;
    [Saved]
    public int currentNumberOfAnimals;
    [Saved]
    public int currentNumberOfCashiers;
    [Saved]
    public int currentNumberOfPlantTomato;
    [Saved]
    public int currentNumberOfPlantWheat;
    [Saved]
    public int currentNumberOfPlantCoffee;
    [Saved]
    public int currentNumberOfPlantCarrot;
    [Saved]
    public int currentNumberOfPlantApple;
    [Saved]
    public int currentNumberOfPlantRose;
    [Saved]
    public int currentNumberOfPlantTulip;
    [Saved]
    public int currentNumberOfPlantDaisy;

    public ShelfManager? shelfManagerInstance;

    [Saved]
    public int currentNumberOfWorkerShelf;
    [Saved]
    public int currentNumberOfWorkerCashier;
    [Saved]
    public int currentNumberOfWorkerFarmer;
    [Saved]
    public int currentNumberOfWorkerChef;

    /// <summary>The coins lying in the store at the first visit; each one's preference (its name) is 0 once collected.</summary>
    public List<SceneObject> initialCashList = [];

    [Saved]
    public bool hasFinishedCollectingFirstCash;
    [Saved]
    public int lastMatActivateUnlockedIndex;
    [Saved]
    public bool hasDoneFirstChecked;

    // The store has played its first frame: there is something to save on leaving.
    private bool _opened;

    private SavedFields? _saved;

    public string saveKeyName = "";
    public string saveFileName = "";
    public string saveProgressFileName = "";
    public string saveMatFileName = "";

    [Saved]
    public bool stillNeedsToSaveInitialCash = true;
    public float currentSaveGameTimer;

    /// <summary>Autosave period in seconds; a scene may change it.</summary>
    public float saveGameTimer = 60f;

    public bool shouldSaveMatFile;
    [Saved]
    public bool hasCopiedAcrossLevel;
    public int currentMartDoubleMaxIdleIncome;
    public PlayerHumanController? playerHumanInstance;
    public bool martJustGotDeleted;

    /// <summary>The store's producers, shelves, counters and unlock mats, numbered, and what is unlocked.</summary>
    public FixtureRegistry Registry => _registry is { IsDestroyed: false } r ? r : _registry = Beside<FixtureRegistry>();

    /// <summary>Fixture amounts known only from a save written before fixtures kept them in their own records.</summary>
    public CarriedAmounts Carried { get; } = new();

    /// <summary>The coordinator's record: its saved fields and the amounts carried from older saves.</summary>
    private SavedFields Record => _saved ??= new SavedFields(this, Carried);

    /// <summary>The boosters' fan-out to counters and producers.</summary>
    public StoreBoosters Boosters => _boosters is { IsDestroyed: false } b ? b : _boosters = Beside<StoreBoosters>();

    /// <summary>The store's hired help and the worker booster's fan-out to it.</summary>
    public StoreWorkers Workers => _workers is { IsDestroyed: false } w ? w : _workers = Beside<StoreWorkers>();

    /// <summary>The porter-type workers of the store, hired or not.</summary>
    public PlayerWorkerAgentController[] allWorkerList => Workers.allWorkerList;

    /// <summary>Porters and shelvers.</summary>
    public List<PlayerWorkerAgentController> workerShelfList => Workers.workerShelfList;

    /// <summary>The cashier workers' scene objects.</summary>
    public SceneObject[] workerCashierList => Workers.workerCashierList;

    /// <summary>Every carrier below the store's root, hired or not (the worker menu shows them after the player).</summary>
    public List<PlayerController> GetAllWorkerList() => Workers.GetAllWorkerList(Object);

    /// <summary>The worker booster: <paramref name="amount"/> m/s more for porters, double pace for cashier workers, for <paramref name="duration"/> s.</summary>
    public void SpeedUpAllWorkersBy(float amount, float duration) => Workers.SpeedUpAllWorkersBy(amount, duration);

    private PlayerHumanController? Player => playerHumanInstance is { IsDestroyed: false } p ? p : playerHumanInstance = PlayerHumanController.instance;

    // The registry and the boosters live on the coordinator's object; a store built without them gets them here.
    private T Beside<T>()
        where T : SceneComponent, new() => Object.GetComponent<T>() ?? Object.AddComponent<T>();

    /// <summary>The progress file's name.</summary>
    public string GetProgressFileName() => saveProgressFileName;

    // ---- Amounts an older save carried ----

    public bool TryGetCarriedOutputAmount(int index, out int amount) => Carried.TryGetFactoryOutput(index, out amount);

    public bool TryGetCarriedShelfAmount(int i, out int amount) => Carried.TryGetShelf(i, out amount);

    public bool TryGetCarriedCashAmount(int i, out int amount) => Carried.TryGetCashierDesk(i, out amount);

    // ---- Registries ----

    /// <summary>Counts a freshly unlocked producer by the kind it makes, lists it, and lets its kind become demandable.</summary>
    public void RegisterFactoryUnlock(FactoryController inputFactory)
    {
        ArgumentNullException.ThrowIfNull(inputFactory);
        var kind = inputFactory.outputObjectTypeToProduce;
        var (category, count) = kind switch
        {
            MyObjectType.Wheat => ("Plant Wheat", ++currentNumberOfPlantWheat),
            MyObjectType.Tomato => ("Plant Tomato", ++currentNumberOfPlantTomato),
            MyObjectType.Coffee => ("Plant Coffee", ++currentNumberOfPlantCoffee),
            MyObjectType.Egg or MyObjectType.Milk => ("Animal", ++currentNumberOfAnimals),
            MyObjectType.Carrot => ("Plant Carrot", ++currentNumberOfPlantCarrot),
            MyObjectType.AppleGreen => ("Plant Apple", ++currentNumberOfPlantApple),
            MyObjectType.FlowerRose => ("Plant Rose", ++currentNumberOfPlantRose),
            MyObjectType.FlowerTulip => ("Plant Tulip", ++currentNumberOfPlantTulip),
            MyObjectType.FlowerDaisy => ("Plant Daisy", ++currentNumberOfPlantDaisy),
            _ => ("Machine", ++currentNumberOfMachines),
        };
        var services = GamePlatform.Services;
        services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, $"Number Of {category}", count);
        if (category == "Machine")
        {
            SwitchRemindersOn();
            if (kind == MyObjectType.Potato_Mashed)
            {
                // The review is asked for once per unlock of the mashed-potato machine; the service
                // decides whether the prompt is shown.
                services?.Review.RequestReview();
            }
        }

        Registry.ListUnlocked(inputFactory);
        if (inputFactory.factoryType is FactoryType.Machine or FactoryType.Manual)
        {
            GamePlatform.Preferences?.SetInt("HasSeenFactoryUpgradeMenu", 0);
        }
        else if (inputFactory.factoryType == FactoryType.Animal && PlayerController.UpgradePriceVariant == ABAnimalUpgrade.AnimalUpgrade)
        {
            GamePlatform.Preferences?.SetInt("HasSeenAnimalUpgradeMenu", 0);
        }
    }

    /// <summary>Counts a freshly unlocked shelf, lists it, and lets its kind become demandable when a producer makes it.</summary>
    public void RegisterShelfUnlock(ShelfController inputShelf)
    {
        ArgumentNullException.ThrowIfNull(inputShelf);
        currentNumberOfShelves++;
        Registry.ListUnlocked(inputShelf);
    }

    public void RegisterCashierUnlock(CashierController cashier)
    {
        currentNumberOfCashiers++;
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "Number Of Cashier", currentNumberOfCashiers);
        SaveData();
    }

    public void IncreaseNumberOfWorkerShelf() => CountWorker(ref currentNumberOfWorkerShelf);

    public void IncreaseNumberOfWorkerChef() => CountWorker(ref currentNumberOfWorkerChef);

    public void IncreaseNumberOfWorkerFarmer() => CountWorker(ref currentNumberOfWorkerFarmer);

    public void IncreaseNumberOfWorkerCashier()
    {
        currentNumberOfWorkerCashier++;
        SaveData();
    }

    public bool IsAnyMachineOrAnimalUnlocked() => currentNumberOfMachines > 0 || currentNumberOfAnimals > 0;

    /// <summary>
    /// The size of an extra-cash offer: the cheapest live unpaid mat, else the last paid one's price, else
    /// the doubled idle cap — never above the doubled idle cap.
    /// </summary>
    public int GetCurrentMinimumMatActivateCost()
    {
        var mats = Registry.matActivateList;
        int v = Registry.CheapestLiveMatPrice();
        if (v <= 0)
        {
            v = lastMatActivateUnlockedIndex >= 0 && lastMatActivateUnlockedIndex < mats.Count
                ? mats[lastMatActivateUnlockedIndex].GetPrice()
                : currentMartDoubleMaxIdleIncome;
        }

        if (PlayerController.UpgradePriceVariant == ABAnimalUpgrade.ExtraCashCompare && Player is { } player)
        {
            if (v < player.Entitlements.HighestExtraCash)
            {
                v = player.Entitlements.HighestExtraCash;
            }
            else
            {
                player.Entitlements.OfferExtraCash(v);
            }
        }

        return Math.Min(v, currentMartDoubleMaxIdleIncome);
    }

    // ---- Progress ----

    public void NextLevelMatUnlock(int matActivateIndex, int price)
    {
        lastMatActivateUnlockedIndex = matActivateIndex;
        Player?.Progress.AddExperience(price);
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "MatUnlock", currentMatUnlockLevel);
        currentMatUnlockLevel++;
    }

    public void NextLevel()
    {
        if (Player is { } player)
        {
            GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "OverallLevel", player.Progress.StepsOverall);
        }

        Player?.Progress.CountSteps(1);
        currentLevel++;
    }

    /// <summary>
    /// The worker menu's rows after the player: the carriers of <see cref="GetAllWorkerList()"/> that are hired
    /// help (<see cref="IHiredWorker"/>, hired or not yet), in scene order, into <paramref name="into"/>. The
    /// shopkeeper is below the store's root too, and has a row of its own.
    /// </summary>
    public void GetAllWorkerList(List<PlayerController> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var carrier in GetAllWorkerList())
        {
            if (carrier is IHiredWorker)
            {
                into.Add(carrier);
            }
        }
    }

    /// <summary>The store's completion: producers by their levels, unlock mats by being paid.</summary>
    public void CheckPlayerProgress()
    {
        var (total, progress) = Registry.Completion();
        Player?.Progress.UpdateCompletion(total, progress);
    }

    /// <summary>Once a store has progressed, marks it as carried over and saves the record.</summary>
    public void PlayerCheckCopiedLevelProgress()
    {
        if (currentLevel > 0 && !hasCopiedAcrossLevel)
        {
            hasCopiedAcrossLevel = true;
            SaveData();
        }
    }

    // ---- Saving ----

    /// <summary>Puts this record into the cached progress file.</summary>
    public void SaveData()
    {
        // A deleted store stays deleted for the rest of the run: writing the record again would bring
        // the progress file straight back at the next autosave.
        if (martJustGotDeleted)
        {
            return;
        }

        if (stillNeedsToSaveInitialCash && initialCashList.Count > 0 && CountInitialCashLeft() == 0)
        {
            hasFinishedCollectingFirstCash = true;
        }

        if (stillNeedsToSaveInitialCash && hasFinishedCollectingFirstCash)
        {
            stillNeedsToSaveInitialCash = false;
        }

        SavedRecords.Save(saveProgressFileName, saveKeyName, Record);
    }

    /// <summary>
    /// The store-start coins as the last visit left them: all gone once every one was collected, else each
    /// coin not yet collected shows again.
    /// </summary>
    public void RestoreInitialCash()
    {
        if (hasFinishedCollectingFirstCash)
        {
            foreach (var coin in initialCashList)
            {
                coin.SetActive(false);
            }

            stillNeedsToSaveInitialCash = false;
            return;
        }

        int left = 0;
        foreach (var coin in initialCashList)
        {
            bool show = IsInitialCashLeft(coin);
            coin.SetActive(show);
            left += show ? 1 : 0;
        }

        stillNeedsToSaveInitialCash = left > 0;
        if (left == 0)
        {
            hasFinishedCollectingFirstCash = true;
        }
    }

    private static bool IsInitialCashLeft(SceneObject coin) => GamePlatform.Preferences?.GetBool(coin.Name, true) ?? true;

    private int CountInitialCashLeft()
    {
        int left = 0;
        foreach (var coin in initialCashList)
        {
            left += IsInitialCashLeft(coin) ? 1 : 0;
        }

        return left;
    }

    /// <summary>The autosave: the fixtures' records, this one, the mat file when flagged, the player file, the main file, the progress file.</summary>
    public void SaveGame()
    {
        try
        {
            EventManager.TriggerEvent(EventManager.StartSaving);
            SaveData();

            // The mat file goes first, and also while the shopkeeper is still paying into an unlock mat:
            // the player file about to be written has the cash already taken, so a crash after it must
            // not find the mat without that cash.
            if ((shouldSaveMatFile || IsPayingIntoUnlockMat()) && !martJustGotDeleted)
            {
                StoreFiles.Write(saveMatFileName, saveMatFileName);
                shouldSaveMatFile = false;
            }

            // The store's fixtures keep desk cash, shelf amounts and waiting products in their records
            // in the main file, so it goes with every autosave — after the player file: a crash between
            // the two then finds coins still on a desk that the wallet already holds, never the reverse.
            SavePlayerFile(true);
            if (!martJustGotDeleted)
            {
                WriteMainFile();
                StoreFiles.Write(saveProgressFileName, null);
            }
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }

        ResetSaveGameTimer();
    }

    /// <summary>Every store file and the player file, after a paid unlock mat.</summary>
    public void SaveAllFiles()
    {
        try
        {
            EventManager.TriggerEvent(EventManager.StartSaving);
            SaveData();
            SavePlayerFile(true);
            if (!martJustGotDeleted)
            {
                StoreFiles.Write(saveMatFileName, saveMatFileName);
                WriteMainFile();
                StoreFiles.Write(saveProgressFileName, null);
            }
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }

        ResetSaveGameTimer();
        shouldSaveMatFile = false;
    }

    /// <summary>Writes the player file; with <paramref name="force"/> the player and catalogue first write their records.</summary>
    public void SavePlayerGame(bool force)
    {
        try
        {
            SavePlayerFile(force);
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }
    }

    /// <summary>Writes the main store file (after an upgrade).</summary>
    public void SaveSceneGame() => WriteStoreFile(saveFileName, saveFileName);

    public void SaveMatFile() => WriteStoreFile(saveMatFileName, saveMatFileName);

    public void SavePMFile() => WriteStoreFile(saveProgressFileName, null);

    public void ShouldSaveMatFile() => shouldSaveMatFile = true;

    public void ResetSaveGameTimer() => currentSaveGameTimer = 0f;

    /// <summary>
    /// Test command: removes the store's mat, progress and main files from storage and their key counts.
    /// The caches go too, or the next autosave would write the deleted store straight back.
    /// </summary>
    public void DeleteCurrentMartData()
    {
        if (GamePlatform.Saves is { } saves)
        {
            try
            {
                saves.DeleteFile(saveMatFileName);
                saves.DeleteFile(saveProgressFileName);
                saves.DeleteFile(saveFileName);
            }
            catch (SaveFailedException e)
            {
                GameManager.ShowSaveFailed(e.Message);
            }
        }

        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.DeleteKey(saveMatFileName);
            prefs.DeleteKey(saveFileName);
            try
            {
                prefs.Save();
            }
            catch (SaveFailedException e)
            {
                GameManager.ShowSaveFailed(e.Message);
            }
        }

        martJustGotDeleted = true;
        Log.Info($"just deleted mart {saveFileName}");
    }

    protected override void OnCreated()
    {
        saveKeyName = GameManager.GetSaveKeyName(Object.Name);
        saveFileName = GameManager.GetFileSaveName();
        saveMatFileName = GameManager.GetMatFileSaveName();
        saveProgressFileName = saveFileName.Length == 0 ? "" : "PM" + saveFileName;
        playerHumanInstance = PlayerHumanController.instance;
        shelfManagerInstance = Object.GetComponent<ShelfManager>();

        Registry.GatherFixtures(Object, shelfManagerInstance);
        Boosters.Registry = Registry;
        Workers.Gather(Object);
        LoadData();
        RestoreInitialCash();
    }

    protected override void OnFirstFrame()
    {
        _opened = true;
        Registry.GatherMats(Object);
        Registry.RebuildUnlockedLists();
        CheckPlayerProgress();
        if (Player is { } player)
        {
            currentMartDoubleMaxIdleIncome = 2 * player.Progress.IdleIncomeCap(player.Progress.CurrentStore);
        }
    }

    /// <summary>
    /// Leaving the app saves everything, as the autosave does: without it a player who quits keeps only
    /// what the last autosave (up to a minute old) or the last paid mat wrote, and loses the coins since.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused && _opened)
        {
            SaveGame();
        }
    }

    protected override void OnTick()
    {
        // Saves written in the background report here, at the start of a tick: a failed one shows "Save Failed".
        StoreFiles.CompleteWrites();
        currentSaveGameTimer += Time.DeltaTime;
        if (currentSaveGameTimer >= saveGameTimer)
        {
            currentSaveGameTimer = 0f;
            SaveGame();
        }
    }

    /// <summary>
    /// Loads the store's files, restoring a backup for any that came back with fewer keys than it had at
    /// its last write, then this record: from the progress file, else the main file, else once the legacy file.
    /// </summary>
    public void LoadData()
    {
        if (GamePlatform.Saves is not { } saves || saveFileName.Length == 0)
        {
            return;
        }

        StoreFiles.Load(saves, saveFileName, saveMatFileName, saveProgressFileName);

        if (saveKeyName.Length == 0)
        {
            return;
        }

        // The record lives in the progress file; older builds kept it in the legacy file or the main one.
        if (!SavedRecords.Load(saveProgressFileName, saveKeyName, Record) && SavedRecords.LoadFrom(saveFileName, saveKeyName, Record))
        {
            SaveData();
        }
    }

    private void WriteStoreFile(string file, string? countPreference)
    {
        if (!martJustGotDeleted)
        {
            StoreFiles.TryWrite(file, countPreference);
        }
    }

    /// <summary>
    /// Puts the main file on storage, just after "StartSaving" had every fixture write its record. The
    /// first time it gets there after loading a save written before fixtures kept their amounts
    /// themselves, the amounts that save carried are let go and the progress file is written without
    /// them: from then on the fixtures' records are the only copy. (An upgrade's write of the main file
    /// does not let them go: the fixtures' records in it may be older than the carried amounts.)
    /// Throws <see cref="SaveFailedException"/>.
    /// </summary>
    private void WriteMainFile()
    {
        if (StoreFiles.Write(saveFileName, saveFileName) && Carried.Any)
        {
            Carried.LetGo();
            SaveData();
            StoreFiles.Write(saveProgressFileName, null);
        }
    }

    private void SavePlayerFile(bool callTrigger)
    {
        if (callTrigger)
        {
            EventManager.TriggerEvent(EventManager.StartSavingPlayerFile);
        }

        StoreFiles.Write(PlayerHumanController.PlayerFileName, StoreFiles.PlayerKeyCountPreference);
    }

    private static void SwitchRemindersOn()
    {
        if (GamePlatform.Preferences is { } prefs && !prefs.GetBool("ShouldSendNotification"))
        {
            prefs.SetBool("ShouldSendNotification", true);
        }
    }

    private bool IsPayingIntoUnlockMat()
    {
        if (Player is not { } player)
        {
            return false;
        }

        foreach (var mat in player.matInputControllerList)
        {
            if (mat is MatActivateController)
            {
                return true;
            }
        }

        return false;
    }

    private void CountWorker(ref int counter)
    {
        counter++;
        GamePlatform.Preferences?.SetInt("HasSeenWorkerUpgradeMenu", 0);
        SaveData();
    }
}
