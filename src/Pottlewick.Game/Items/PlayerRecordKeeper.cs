using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Items;

/// <summary>
/// The player's record in the player file: one record made of the saved fields of the shopkeeper (bought
/// levels), the wallet, progress and entitlements, each under the field name the player file has always
/// used, and written when their owners ask (<see cref="Save"/>).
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
    private SavedFields? _fields;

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
        SavedRecords.Save(FileName, _player.saveKeyName, Fields);
    }

    /// <summary>
    /// Listens for "StartSavingPlayerFile", then loads the record: from the player file; else once from
    /// the legacy file, which is then written into the player file and saved.
    /// </summary>
    public void Load()
    {
        EventManager.StopListening(EventManager.StartSavingPlayerFile, _save);
        EventManager.StartListening(EventManager.StartSavingPlayerFile, _save);
        SavedRecords.Load(FileName, _player.saveKeyName, Fields);
    }

    // The shopkeeper's bought levels, the wallet, progress and entitlements make up the one record.
    private SavedFields Fields => _fields ??= new SavedFields(_player, _player.Wallet, _player.Progress, _player.Entitlements);

    public void StopListening() => EventManager.StopListening(EventManager.StartSavingPlayerFile, _save);



    private void SaveWithFile()
    {
        SaveRecord();
        _player.SavePlayerGame();
    }
}
