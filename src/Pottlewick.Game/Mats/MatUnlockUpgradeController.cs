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
        if (SavedRecords.LoadFrom(LegacySaveFile, SaveKeyName, Record))
        {
            return true;
        }

        // Stores 3 and 4 once kept their mats under the scene's name.
        int index = Scene.BuildIndex;
        return index is 3 or 4
            && (SavedRecords.LoadFrom(LegacySaveFile, Object.Name + "_scene3", Record)
                || (index == 4 && SavedRecords.LoadFrom(LegacySaveFile, Object.Name + "_scene4", Record)));
    }
}
