namespace Pottlewick.Game.Frame;

/// <summary>Which pooled world widget to show.</summary>
public enum CommUItype
{
    SkillUpgradeUI = 0,
    AdsUI = 1,
    UnlockWorkerUI = 2,

    /// <summary>The count; also the tag of a pool that holds no widgets.</summary>
    NumberOfCommUI = 3,
}
