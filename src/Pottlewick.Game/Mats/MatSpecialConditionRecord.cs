namespace Pottlewick.Game.Mats;

/// <summary>
/// The special-condition mat's record. Its completed flag has always been stored under the shorter
/// "isCompletedAndShouldBeTurnOff"; renaming it would make every shipped save forget paid mats.
/// </summary>
public sealed class MatSpecialConditionRecord
{
    public int currentProgress;

    public bool isUnlocked;

    public bool isCompletedAndShouldBeTurnOff;
}
