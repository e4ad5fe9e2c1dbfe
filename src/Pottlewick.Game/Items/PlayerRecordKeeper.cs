using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Items;

/// <summary>
/// The player's record in the player file, kept in one place: it is filled from and read into the
/// wallet, progress, entitlements and the shopkeeper's bought levels, each under the field name the
/// player file has always used, and written when their owners ask (<see cref="Save"/>).
/// </summary>
public sealed class PlayerRecordKeeper
{
    /// <summary>The player file the record lives in.</summary>
    public const string FileName = "Player";

    /// <summary>Seconds after the last of a run of coins before the record and the player file are saved.</summary>
    public const float SoonDelay = 1f;

    private const string SoonName = "SavePlayerSoon";

    private readonly PlayerHumanController _player;
    private readonly Action _save;
    private readonly Action _saveWithFile;
    private PlayerHumanRecord? _record;

    internal PlayerRecordKeeper(PlayerHumanController player)
    {
        _player = player;
        _save = SaveRecord;
        _saveWithFile = SaveWithFile;
    }

    /// <summary>Saves as <paramref name="when"/> asks: the record now, the file too, or both a moment after a run of changes ends.</summary>
    public void Save(CashSave when)
    {
        switch (when)
        {
            case CashSave.Record:
                SaveRecord();
                break;
            case CashSave.RecordAndFile:
                SaveWithFile();
                break;
            case CashSave.RecordAndFileSoon:
                _player.Cancel(SoonName);
                _player.Schedule(SoonName, _saveWithFile, SoonDelay);
                break;
        }
    }

    /// <summary>Writes the record into the cached player file.</summary>
    public void SaveRecord()
    {
        if (GamePlatform.Saves is { } saves)
        {
            saves.SetRecord(FileName, _player.saveKeyName, Fill(_record ??= new PlayerHumanRecord(), _player));
        }
    }

    /// <summary>
    /// Listens for "StartSavingPlayerFile", then loads the record: from the player file; else once from
    /// the legacy file, which is then written into the player file and saved.
    /// </summary>
    public void Load()
    {
        EventManager.StopListening(EventManager.StartSavingPlayerFile, _save);
        EventManager.StartListening(EventManager.StartSavingPlayerFile, _save);
        if (SavedRecords.TryLoad<PlayerHumanRecord>(FileName, _player.saveKeyName, out var record, out bool fromLegacy))
        {
            Apply(record, _player);
            if (fromLegacy)
            {
                SaveWithFile();
            }
        }
    }

    public void StopListening() => EventManager.StopListening(EventManager.StartSavingPlayerFile, _save);

    /// <summary>Writes what the player file keeps into <paramref name="r"/> (the saves reuse one record).</summary>
    public static PlayerHumanRecord Fill(PlayerHumanRecord r, PlayerHumanController player)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(player);
        var wallet = player.Wallet;
        var progress = player.Progress;
        var owned = player.Entitlements;
        r.cashAmount = wallet.Amount;
        r.gemAmount = wallet.Gems;
        r.playerXP = progress.Experience;
        r.playerLevelXP = progress.Level;
        r.currentStackLevel = player.currentStackLevel;
        r.currentSpeedLevel = player.currentSpeedLevel;
        r.numberOfProgressedLevel = progress.StepsOverall;
        r.mart1Completion = progress.CompletionOf(1);
        r.mart2Completion = progress.CompletionOf(2);
        r.mart3Completion = progress.CompletionOf(3);
        r.mart4Completion = progress.CompletionOf(4);
        r.mart5Completion = progress.CompletionOf(5);
        r.mart6Completion = progress.CompletionOf(6);
        r.mart7Completion = progress.CompletionOf(7);
        r.mart8Completion = progress.CompletionOf(8);
        r.hasUnlockedVan = owned.HasVan(1);
        r.hasUnlockedVanMart2 = owned.HasVan(2);
        r.hasUnlockedVanMart3 = owned.HasVan(3);
        r.hasUnlockedVanMart4 = owned.HasVan(4);
        r.hasUnlockedVanMart5 = owned.HasVan(5);
        r.hasUnlockedVanMart6 = owned.HasVan(6);
        r.hasUnlockedVanMart7 = owned.HasVan(7);
        r.hasReceivedOneOffCashIAP = owned.Has(Purchase.OneOffCash);
        r.hasReceivedOneOffCashBestDealIAP = owned.Has(Purchase.BestDealCash);
        r.hasReceivedSpecialOfferIAP = owned.Has(Purchase.SpecialOffer);
        r.hasCoffeeBeenRefunded = owned.Has(Purchase.CoffeeRefund);
        r.highestExtraCash = owned.HighestExtraCash;
        r.howLongPlayerHasWorkFor = progress.PlayTime;
        r.firstPickUp = progress.HasPickedUp;
        r.firstDropOff = progress.HasDroppedOff;
        return r;
    }

    /// <summary>Takes the saved fields; a negative wallet, level or count from a damaged record is raised to 0.</summary>
    public static void Apply(PlayerHumanRecord r, PlayerHumanController player)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(player);
        player.Wallet.Load(r.cashAmount, r.gemAmount);
        player.currentStackLevel = Math.Max(0, r.currentStackLevel);
        player.currentSpeedLevel = Math.Max(0, r.currentSpeedLevel);
        var progress = player.Progress;
        progress.Load(r.playerXP, r.playerLevelXP, r.numberOfProgressedLevel, r.howLongPlayerHasWorkFor, r.firstPickUp, r.firstDropOff);
        progress.LoadCompletion(1, r.mart1Completion);
        progress.LoadCompletion(2, r.mart2Completion);
        progress.LoadCompletion(3, r.mart3Completion);
        progress.LoadCompletion(4, r.mart4Completion);
        progress.LoadCompletion(5, r.mart5Completion);
        progress.LoadCompletion(6, r.mart6Completion);
        progress.LoadCompletion(7, r.mart7Completion);
        progress.LoadCompletion(8, r.mart8Completion);
        player.Entitlements.Load(
            [r.hasUnlockedVan, r.hasUnlockedVanMart2, r.hasUnlockedVanMart3, r.hasUnlockedVanMart4, r.hasUnlockedVanMart5, r.hasUnlockedVanMart6, r.hasUnlockedVanMart7],
            [r.hasReceivedOneOffCashIAP, r.hasReceivedOneOffCashBestDealIAP, r.hasReceivedSpecialOfferIAP, r.hasCoffeeBeenRefunded],
            r.highestExtraCash);
    }

    private void SaveWithFile()
    {
        SaveRecord();
        _player.SavePlayerGame();
    }
}
