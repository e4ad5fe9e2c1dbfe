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
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The store's save coordinator and progress registry, on the store's root object (the shelf manager's
/// object). It numbers the producers, shelves, counters and unlock mats below it, keeps which producers and
/// shelves are unlocked and which kinds customers may ask for, counts what was unlocked, turns paid mats
/// into experience, and owns the store's save files: it raises the save events, then puts the files on
/// storage — every minute, after each paid mat and after each upgrade.
/// </summary>
public sealed class ProgressManager : SceneComponent, IUnlockProgress, IFactoryRegistry, IShelfProgress, ICashierProgress, ICustomerDemandSource, IMachineBoostTimer
{
    /// <summary>Key-count preference of the legacy file.</summary>
    public const string LegacyKeyCountPreference = "NumSaveKeys";

    /// <summary>Key-count preference of the player file.</summary>
    public const string PlayerKeyCountPreference = "NumSaveKeysPlayers";

    public int speedUpMatUnlockBy;

    public List<int> factoryOutputAmountList = [];
    public List<int> shelfAmountList = [];
    public List<int> cashierDeskAmountList = [];

    public int currentLevel;
    public int currentMatUnlockLevel;
    public int currentNumberOfShelves;
    public int currentNumberOfMachines;
    public int currentNumberOfAnimals;
    public int currentNumberOfCashiers;
    public int currentNumberOfPlantTomato;
    public int currentNumberOfPlantWheat;
    public int currentNumberOfPlantCoffee;
    public int currentNumberOfPlantCarrot;
    public int currentNumberOfPlantApple;
    public int currentNumberOfPlantRose;
    public int currentNumberOfPlantTulip;
    public int currentNumberOfPlantDaisy;

    public List<FactoryController> factoryList = [];
    public List<ShelfController> shelfList = [];
    public List<CashierController> cashierDeskList = [];
    public ShelfManager? shelfManagerInstance;

    public List<FactoryController> factoryUnlockedList = [];
    public List<ShelfController> shelfUnlockedList = [];

    /// <summary>Kinds with both an unlocked producer and an unlocked shelf: what customers may ask for.</summary>
    public List<MyObjectType> workerShelfObjectDemandAvailableList = [];

    public int currentNumberOfWorkerShelf;
    public int currentNumberOfWorkerCashier;
    public int currentNumberOfWorkerFarmer;
    public int currentNumberOfWorkerChef;

    /// <summary>The coins lying in the store at the first visit; each one's preference (its name) is 0 once collected.</summary>
    public List<SceneObject> initialCashList = [];

    public bool hasFinishedCollectingFirstCash;
    public List<MatActivateController> matActivateList = [];
    public int lastMatActivateUnlockedIndex;
    public bool hasDoneFirstChecked;

    // The store has played its first frame: there is something to save on leaving.
    private bool _opened;

    private ProgressManagerRecord? _savedRecord;

    public string saveKeyName = "";
    public string saveFileName = "";
    public string saveProgressFileName = "";
    public string saveMatFileName = "";

    public bool stillNeedsToSaveInitialCash = true;
    public float currentSaveGameTimer;

    /// <summary>Autosave period in seconds; a scene may change it.</summary>
    public float saveGameTimer = 60f;

    public bool shouldSaveMatFile;
    public bool hasCopiedAcrossLevel;
    public int currentMartDoubleMaxIdleIncome;
    public PlayerHumanController? playerHumanInstance;
    public bool martJustGotDeleted;

    private double _machineBoostEndsAt;

    /// <summary>The demand list as customers read it.</summary>
    public IReadOnlyList<MyObjectType> DemandableKinds => GetObjectDemandAvailableList();

    private PlayerHumanController? Player => playerHumanInstance is { IsDestroyed: false } p ? p : playerHumanInstance = PlayerHumanController.instance;

    /// <summary>The progress file's name.</summary>
    public string GetProgressFileName() => saveProgressFileName;

    // ---- Per-index amounts ----

    public int GetFactoryAmount(int index) => AmountAt(factoryOutputAmountList, index);

    public void FactoryAmount(int amount, int index) => SetAmountAt(factoryOutputAmountList, amount, index);

    public int GetShelfAmount(int i) => AmountAt(shelfAmountList, i);

    public void ShelfAmount(int amount, int i) => SetAmountAt(shelfAmountList, amount, i);

    public int GetCashierAmount(int i) => AmountAt(cashierDeskAmountList, i);

    public void CashierAmount(int amount, int i) => SetAmountAt(cashierDeskAmountList, amount, i);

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

        if (!factoryUnlockedList.Contains(inputFactory))
        {
            factoryUnlockedList.Add(inputFactory);
        }

        if (!workerShelfObjectDemandAvailableList.Contains(kind) && IsShelfUnlocked(kind))
        {
            workerShelfObjectDemandAvailableList.Add(kind);
        }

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
        if (!shelfUnlockedList.Contains(inputShelf))
        {
            shelfUnlockedList.Add(inputShelf);
        }

        var kind = inputShelf.shelfObjectType;
        if (!workerShelfObjectDemandAvailableList.Contains(kind) && IsFactoryUnlocked(kind))
        {
            workerShelfObjectDemandAvailableList.Add(kind);
        }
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

    public bool IsFactoryUnlocked(MyObjectType objectType)
    {
        foreach (var f in factoryUnlockedList)
        {
            if (f.outputObjectTypeToProduce == objectType)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsProducerUnlockedFor(MyObjectType kind) => IsFactoryUnlocked(kind);

    public bool IsShelfUnlocked(MyObjectType objectType)
    {
        foreach (var s in shelfUnlockedList)
        {
            if (s.shelfObjectType == objectType)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsAnyMachineOrAnimalUnlocked() => currentNumberOfMachines > 0 || currentNumberOfAnimals > 0;

    /// <summary>The demand list, rebuilt from the registries when it is empty.</summary>
    public List<MyObjectType> GetObjectDemandAvailableList()
    {
        if (workerShelfObjectDemandAvailableList.Count == 0)
        {
            UpdateObjectDemandList();
        }

        return workerShelfObjectDemandAvailableList;
    }

    /// <summary>Every kind, in kind order, that has both an unlocked producer and an unlocked shelf.</summary>
    public void UpdateObjectDemandList()
    {
        workerShelfObjectDemandAvailableList.Clear();
        for (int k = 0; k < (int)MyObjectType.NumberOfTypes; k++)
        {
            var kind = (MyObjectType)k;
            if (IsFactoryUnlocked(kind) && IsShelfUnlocked(kind))
            {
                workerShelfObjectDemandAvailableList.Add(kind);
            }
        }
    }

    /// <summary>The first shelf of the kind, or none.</summary>
    public ShelfController? GetShelfFor(MyObjectType myObjectType)
    {
        foreach (var s in shelfList)
        {
            if (s.shelfObjectType == myObjectType)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Appends every producer making one of the kinds: kinds in list order, producers in index order.</summary>
    public void AssignFactorySourceListFor(List<FactoryController> list, IReadOnlyList<MyObjectType> objectTypeList)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(objectTypeList);
        foreach (var kind in objectTypeList)
        {
            foreach (var f in factoryList)
            {
                if (f.outputObjectTypeToProduce == kind)
                {
                    list.Add(f);
                }
            }
        }
    }

    /// <summary>As <see cref="AssignFactorySourceListFor"/>, only producers of either type.</summary>
    public void AssignFactoryDropOffListFor(List<FactoryController> list, IReadOnlyList<MyObjectType> objectTypeList, FactoryType factoryType, FactoryType secondFactoryType)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(objectTypeList);
        foreach (var kind in objectTypeList)
        {
            foreach (var f in factoryList)
            {
                if (f.outputObjectTypeToProduce == kind && (f.factoryType == factoryType || f.factoryType == secondFactoryType))
                {
                    list.Add(f);
                }
            }
        }
    }

    /// <summary>
    /// The size of an extra-cash offer: the cheapest live unpaid mat, else the last paid one's price, else
    /// the doubled idle cap — never above the doubled idle cap.
    /// </summary>
    public int GetCurrentMinimumMatActivateCost()
    {
        int v = 0;
        foreach (var m in matActivateList)
        {
            if (m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.progressType != ProgressType.Completed && (v <= 0 || m.GetPrice() < v))
            {
                v = m.GetPrice();
            }
        }

        if (v <= 0)
        {
            v = lastMatActivateUnlockedIndex >= 0 && lastMatActivateUnlockedIndex < matActivateList.Count
                ? matActivateList[lastMatActivateUnlockedIndex].GetPrice()
                : currentMartDoubleMaxIdleIncome;
        }

        if (PlayerController.UpgradePriceVariant == ABAnimalUpgrade.ExtraCashCompare && Player is { } player)
        {
            if (v < player.highestExtraCash)
            {
                v = player.highestExtraCash;
            }
            else
            {
                player.SetHighestExtraCash(v);
            }
        }

        return Math.Min(v, currentMartDoubleMaxIdleIncome);
    }

    // ---- Boosters ----

    /// <summary>Every unlocked counter starts its booster look for <paramref name="inputDuration"/> seconds.</summary>
    public void ActivateCashierBoostParticle(float inputDuration)
    {
        foreach (var c in cashierDeskList)
        {
            if (c.isUnlocked)
            {
                c.BoostCashier(inputDuration);
            }
        }
    }

    public void DeactivateCashierBoostParticle()
    {
        foreach (var c in cashierDeskList)
        {
            if (c.isUnlocked)
            {
                c.ResumeToNormal();
            }
        }
    }

    /// <summary>Speeds every unlocked producer up; one unlocked while it runs joins for the rest of the time.</summary>
    public void SpeedUpAllFactoryBy(float amount, float duration)
    {
        _machineBoostEndsAt = Time.Time + duration;
        foreach (var f in factoryUnlockedList)
        {
            f.SpeedUpFactoryBy(amount, duration);
        }
    }

    public float GetMachineBoostRemaining() => (float)(_machineBoostEndsAt - Time.Time);

    // ---- Progress ----

    public void NextLevelMatUnlock(int matActivateIndex, int price)
    {
        lastMatActivateUnlockedIndex = matActivateIndex;
        Player?.IncreasePlayerXP(price);
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "MatUnlock", currentMatUnlockLevel);
        currentMatUnlockLevel++;
    }

    public void NextLevel()
    {
        if (Player is { } player)
        {
            GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "OverallLevel", player.numberOfProgressedLevel);
        }

        Player?.IncreaseNumberOfProgressLevel(1);
        currentLevel++;
    }

    /// <summary>The store's completion: producers by their levels, unlock mats by being paid.</summary>
    public void CheckPlayerProgress()
    {
        int total = 0;
        int progress = 0;
        foreach (var f in factoryList)
        {
            if (f.factoryType == FactoryType.Manual)
            {
                total += 3;
                progress += f.currentFactoryLevel;
            }
            else if (f.factoryType == FactoryType.Machine)
            {
                total += 6;
                progress += f.currentFactorySpeedLevel + f.currentFactoryLevel;
            }
        }

        foreach (var m in matActivateList)
        {
            total++;
            if (m.isCompletedAndShouldBeTurnedOff)
            {
                progress++;
            }
        }

        Player?.UpdateCompletionRate(total, progress);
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
        if (martJustGotDeleted || GamePlatform.Saves is not { } saves || saveProgressFileName.Length == 0 || saveKeyName.Length == 0)
        {
            return;
        }

        if (stillNeedsToSaveInitialCash && initialCashList.Count > 0 && CountInitialCashLeft() == 0)
        {
            hasFinishedCollectingFirstCash = true;
        }

        saves.SetRecord(saveProgressFileName, saveKeyName, ToRecord());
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

    /// <summary>The autosave: the fixtures' records, this one, the player file, the progress file, the mat file when flagged.</summary>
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
                WriteFile(saveMatFileName, saveMatFileName);
                shouldSaveMatFile = false;
            }

            SavePlayerFile(true);
            if (!martJustGotDeleted)
            {
                WriteFile(saveProgressFileName, null);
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
                WriteFile(saveMatFileName, saveMatFileName);
                WriteFile(saveFileName, saveFileName);
                WriteFile(saveProgressFileName, null);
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
    public void SavePlayerGame(bool force) => Guarded(() => SavePlayerFile(force));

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

        factoryList.Clear();
        Object.GetComponentsInChildren(factoryList, includeInactive: true);
        shelfList.Clear();
        if (shelfManagerInstance is { } manager)
        {
            shelfList.AddRange(manager.GetShelfList());
        }
        else
        {
            Object.GetComponentsInChildren(shelfList, includeInactive: true);
        }

        cashierDeskList.Clear();
        Object.GetComponentsInChildren(cashierDeskList, includeInactive: true);
        for (int i = 0; i < factoryList.Count; i++)
        {
            factoryList[i].factoryIndex = i;
        }

        for (int i = 0; i < shelfList.Count; i++)
        {
            shelfList[i].shelfIndex = i;
        }

        for (int i = 0; i < cashierDeskList.Count; i++)
        {
            cashierDeskList[i].cashierIndex = i;
        }

        LoadData();
        RestoreInitialCash();
        Pad(factoryOutputAmountList, factoryList.Count);
        Pad(shelfAmountList, shelfList.Count);
        Pad(cashierDeskAmountList, cashierDeskList.Count);
    }

    protected override void OnFirstFrame()
    {
        _opened = true;
        matActivateList.Clear();
        Object.GetComponentsInChildren(matActivateList, includeInactive: true);
        for (int i = 0; i < matActivateList.Count; i++)
        {
            matActivateList[i].matActivateIndex = i;
        }

        RebuildUnlockedLists();
        CheckPlayerProgress();
        if (Player is { } player)
        {
            currentMartDoubleMaxIdleIncome = 2 * player.GetCurrentSceneMaxIdleIncome();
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
        currentSaveGameTimer += Time.DeltaTime;
        if (currentSaveGameTimer >= saveGameTimer)
        {
            currentSaveGameTimer = 0f;
            SaveGame();
        }
    }

    /// <summary>The unlocked lists from the producers' and shelves' own flags, and the demand list from them.</summary>
    public void RebuildUnlockedLists()
    {
        factoryUnlockedList.Clear();
        foreach (var f in factoryList)
        {
            if (f.isUnlocked)
            {
                factoryUnlockedList.Add(f);
            }
        }

        shelfUnlockedList.Clear();
        foreach (var s in shelfList)
        {
            if (s.isUnlocked)
            {
                shelfUnlockedList.Add(s);
            }
        }

        UpdateObjectDemandList();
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

        RestoreIfShortened(saves, SavedRecords.LegacyFileName, LegacyKeyCountPreference);
        RestoreIfShortened(saves, PlayerHumanController.PlayerFileName, PlayerKeyCountPreference);
        RestoreIfShortened(saves, saveFileName, saveFileName);
        RestoreIfShortened(saves, saveMatFileName, saveMatFileName);
        saves.KeyCount(saveProgressFileName);
        ReportLoadProblems(saves);

        if (saveKeyName.Length == 0)
        {
            return;
        }

        if (SavedRecords.TryLoad<ProgressManagerRecord>(saveProgressFileName, saveKeyName, out var record, out bool fromLegacy))
        {
            FromRecord(record);
            if (fromLegacy)
            {
                SaveData();
            }
        }
        else if (saves.TryGetRecord<ProgressManagerRecord>(saveFileName, saveKeyName, out var older))
        {
            FromRecord(older);
            SaveData();
        }
    }

    /// <summary>
    /// Damaged store files were already replaced by their backups (or started empty) as they loaded; the
    /// player is not told, analytics is: "Save Failed", and "Restore Save Failed" when no backup helped.
    /// </summary>
    private void ReportLoadProblems(SaveStore saves)
    {
        if (GamePlatform.Services is not { } services)
        {
            return;
        }

        foreach (var problem in saves.LoadProblems)
        {
            var f = problem.FileName;
            if (f != SavedRecords.LegacyFileName && f != PlayerHumanController.PlayerFileName && f != saveFileName && f != saveMatFileName && f != saveProgressFileName)
            {
                continue;
            }

            services.Analytics.Design("Save Failed", problem.Reason);
            if (problem.Recovery == LoadRecovery.StartedEmpty)
            {
                services.Analytics.Design("Restore Save Failed", problem.Reason);
            }
        }
    }

    private static void RestoreIfShortened(SaveStore saves, string file, string countPreference)
    {
        if (file.Length == 0 || GamePlatform.Preferences is not { } prefs)
        {
            return;
        }

        int expected = prefs.GetInt(countPreference);

        // With nothing good on storage there is no backup to go back to: the live state rebuilds the file.
        if (expected > 0 && saves.KeyCount(file) < expected && saves.HasStoredState(file))
        {
            GameHost.Current?.Log.Warning($"save file {file} has {saves.KeyCount(file)} keys, {expected} at its last write: restoring its backup");
            saves.RestoreBackup(file);
        }
    }

    /// <summary>
    /// Puts a cached file on storage, unless it has lost keys since its last write (then a bad load never
    /// overwrites good data). The key count is stored only once the file is safely written: stored first,
    /// a crash in between would make the next start take the older backup over the good file.
    /// </summary>
    private static void WriteFile(string file, string? countPreference)
    {
        if (file.Length == 0 || GamePlatform.Saves is not { } saves || !IsCached(saves, file))
        {
            return;
        }

        int count = saves.KeyCount(file);
        var prefs = GamePlatform.Preferences;
        // The guard keeps a cache that lost keys from overwriting a good file; when storage has no good copy
        // (file and backup both gone) the live state is all there is, so it is written and play goes on.
        if (countPreference is not null && prefs is not null && count < prefs.GetInt(countPreference) && saves.HasStoredState(file))
        {
            GameHost.Current?.Log.Warning($"save file {file}: {count} keys, fewer than at its last write; not written");
            return;
        }

        saves.Write(file);
        if (countPreference is not null && prefs is not null)
        {
            prefs.SetInt(countPreference, count);
            prefs.Save();
        }
    }

    private static bool IsCached(SaveStore saves, string file)
    {
        foreach (var name in saves.CachedFiles)
        {
            if (name == file)
            {
                return true;
            }
        }

        return false;
    }

    private static void Guarded(Action write)
    {
        try
        {
            write();
        }
        catch (SaveFailedException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }
    }

    private void WriteStoreFile(string file, string? countPreference)
    {
        if (!martJustGotDeleted)
        {
            Guarded(() => WriteFile(file, countPreference));
        }
    }

    private static int AmountAt(List<int> list, int index) => index >= 0 && index < list.Count ? list[index] : 0;

    private static void SetAmountAt(List<int> list, int amount, int index)
    {
        if (index < 0)
        {
            return;
        }

        Pad(list, index + 1);
        list[index] = amount;
    }

    private static void Pad(List<int> list, int count)
    {
        while (list.Count < count)
        {
            list.Add(0);
        }
    }

    private void SavePlayerFile(bool callTrigger)
    {
        if (callTrigger)
        {
            EventManager.TriggerEvent(EventManager.StartSavingPlayerFile);
        }

        WriteFile(PlayerHumanController.PlayerFileName, PlayerKeyCountPreference);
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

    private ProgressManagerRecord ToRecord()
    {
        if (stillNeedsToSaveInitialCash && hasFinishedCollectingFirstCash)
        {
            stillNeedsToSaveInitialCash = false;
        }

        // One record, refilled: the store copies it at once, and it is saved every minute.
        var r = _savedRecord ??= new ProgressManagerRecord();
        r.currentLevel = currentLevel;
        r.currentMatUnlockLevel = currentMatUnlockLevel;
        r.lastMatActivateUnlockedIndex = lastMatActivateUnlockedIndex;
        r.speedUpMatUnlockBy = speedUpMatUnlockBy;
        r.hasCopiedAcrossLevel = hasCopiedAcrossLevel;
        r.hasDoneFirstChecked = hasDoneFirstChecked;
        r.hasFinishedCollectingFirstCash = hasFinishedCollectingFirstCash;
        r.stillNeedsToSaveInitialCash = stillNeedsToSaveInitialCash;
        r.currentNumberOfShelves = currentNumberOfShelves;
        r.currentNumberOfMachines = currentNumberOfMachines;
        r.currentNumberOfAnimals = currentNumberOfAnimals;
        r.currentNumberOfCashiers = currentNumberOfCashiers;
        r.currentNumberOfWorkerFarmer = currentNumberOfWorkerFarmer;
        r.currentNumberOfWorkerShelf = currentNumberOfWorkerShelf;
        r.currentNumberOfWorkerCashier = currentNumberOfWorkerCashier;
        r.currentNumberOfWorkerChef = currentNumberOfWorkerChef;
        r.currentNumberOfPlantTomato = currentNumberOfPlantTomato;
        r.currentNumberOfPlantWheat = currentNumberOfPlantWheat;
        r.currentNumberOfPlantCoffee = currentNumberOfPlantCoffee;
        r.currentNumberOfPlantCarrot = currentNumberOfPlantCarrot;
        r.currentNumberOfPlantApple = currentNumberOfPlantApple;
        r.currentNumberOfPlantRose = currentNumberOfPlantRose;
        r.currentNumberOfPlantTulip = currentNumberOfPlantTulip;
        r.currentNumberOfPlantDaisy = currentNumberOfPlantDaisy;
        r.factoryOutputAmountList.Clear();
        r.factoryOutputAmountList.AddRange(factoryOutputAmountList);
        r.shelfAmountList.Clear();
        r.shelfAmountList.AddRange(shelfAmountList);
        r.cashierDeskAmountList.Clear();
        r.cashierDeskAmountList.AddRange(cashierDeskAmountList);
        return r;
    }

    private void FromRecord(ProgressManagerRecord r)
    {
        currentLevel = r.currentLevel;
        currentMatUnlockLevel = r.currentMatUnlockLevel;
        lastMatActivateUnlockedIndex = r.lastMatActivateUnlockedIndex;
        speedUpMatUnlockBy = r.speedUpMatUnlockBy;
        hasCopiedAcrossLevel = r.hasCopiedAcrossLevel;
        hasDoneFirstChecked = r.hasDoneFirstChecked;
        hasFinishedCollectingFirstCash = r.hasFinishedCollectingFirstCash;
        stillNeedsToSaveInitialCash = r.stillNeedsToSaveInitialCash;
        currentNumberOfShelves = r.currentNumberOfShelves;
        currentNumberOfMachines = r.currentNumberOfMachines;
        currentNumberOfAnimals = r.currentNumberOfAnimals;
        currentNumberOfCashiers = r.currentNumberOfCashiers;
        currentNumberOfWorkerFarmer = r.currentNumberOfWorkerFarmer;
        currentNumberOfWorkerShelf = r.currentNumberOfWorkerShelf;
        currentNumberOfWorkerCashier = r.currentNumberOfWorkerCashier;
        currentNumberOfWorkerChef = r.currentNumberOfWorkerChef;
        currentNumberOfPlantTomato = r.currentNumberOfPlantTomato;
        currentNumberOfPlantWheat = r.currentNumberOfPlantWheat;
        currentNumberOfPlantCoffee = r.currentNumberOfPlantCoffee;
        currentNumberOfPlantCarrot = r.currentNumberOfPlantCarrot;
        currentNumberOfPlantApple = r.currentNumberOfPlantApple;
        currentNumberOfPlantRose = r.currentNumberOfPlantRose;
        currentNumberOfPlantTulip = r.currentNumberOfPlantTulip;
        currentNumberOfPlantDaisy = r.currentNumberOfPlantDaisy;
        factoryOutputAmountList = r.factoryOutputAmountList ?? [];
        shelfAmountList = r.shelfAmountList ?? [];
        cashierDeskAmountList = r.cashierDeskAmountList ?? [];
    }
}
