namespace Pottlewick.Game.Mats;

/// <summary>What an unlock mat (and a worker card) keeps in the store's mat file.</summary>
public sealed class MatActivateRecord
{
    public int currentProgress;

    public bool isUnlocked;

    public bool isCompletedAndShouldBeTurnedOff;
}
