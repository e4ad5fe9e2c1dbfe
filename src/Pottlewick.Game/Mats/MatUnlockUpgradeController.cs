using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Mats;

/// <summary>
/// An unlock mat that hires a worker or opens the next store, shown as a worker card. Records written by
/// older builds into the common "SaveFile" are still read (and moved into the mat file at once), so a
/// worker hired before the mat file existed stays hired.
/// </summary>
public class MatUnlockUpgradeController : MatActivateController
{
    /// <summary>The older common save file.</summary>
    public const string LegacySaveFile = Frame.SavedRecords.LegacyFileName;

    /// <summary>Requirement widget used instead of the price label, when the scene gives one.</summary>
    public SceneObject? cwRequirementInstance;

    /// <summary>Picture on the card.</summary>
    public string upgradeImage = "";

    /// <summary>The card's name text ("COOK", "CASHIER", …).</summary>
    public string upgradeType = "";

    public bool toUnlockWorkerCook;

    public override void LoadData()
    {
        if (!ReadRecord() && ReadLegacy())
        {
            SaveData();
        }

        if (isABAutoUnlocked)
        {
            ApplyAutoUnlock();
        }

        FinishLoading();
    }

    protected override void RememberActivator(SceneObject? theActivator)
    {
    }

    private bool ReadLegacy()
    {
        if (GamePlatform.Saves is not { } saves)
        {
            return false;
        }

        if (saves.TryGetRecord<MatActivateRecord>(LegacySaveFile, SaveKeyName, out var r))
        {
            Apply(r);
            return true;
        }

        int index = Scene.BuildIndex;
        if (index is 3 or 4)
        {
            string older = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Object.Name}_scene3");
            if (!saves.TryGetRecord(LegacySaveFile, older, out r) && index == 4)
            {
                older = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Object.Name}_scene4");
                saves.TryGetRecord(LegacySaveFile, older, out r);
            }

            if (r is not null)
            {
                Apply(r);
                return true;
            }
        }

        return false;
    }

    private void Apply(MatActivateRecord r)
    {
        currentProgress = r.currentProgress;
        isUnlocked = r.isUnlocked;
        isCompletedAndShouldBeTurnedOff = r.isCompletedAndShouldBeTurnedOff;
    }
}
