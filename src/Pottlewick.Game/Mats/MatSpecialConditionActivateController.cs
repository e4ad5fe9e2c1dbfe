using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Mats;

/// <summary>An unlock mat that behaves like any other but keeps its own record (<see cref="MatSpecialConditionRecord"/>).</summary>
public class MatSpecialConditionActivateController : MatActivateController
{
    protected override void WriteRecord(SaveStore saves) =>
        saves.SetRecord(saveFileName, SaveKeyName, new MatSpecialConditionRecord
        {
            currentProgress = currentProgress,
            isUnlocked = isUnlocked,
            isCompletedAndShouldBeTurnOff = isCompletedAndShouldBeTurnedOff,
        });

    protected override bool ReadRecord()
    {
        if (saveFileName.Length == 0 || GamePlatform.Saves is not { } saves
            || !saves.TryGetRecord<MatSpecialConditionRecord>(saveFileName, SaveKeyName, out var r))
        {
            return false;
        }

        currentProgress = r.currentProgress;
        isUnlocked = r.isUnlocked;
        isCompletedAndShouldBeTurnedOff = r.isCompletedAndShouldBeTurnOff;
        return true;
    }
}
