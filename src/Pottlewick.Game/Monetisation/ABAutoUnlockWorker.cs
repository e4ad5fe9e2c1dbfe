namespace Pottlewick.Game.Monetisation;

/// <summary>Whether kitchen workers are hired by themselves at their stations.</summary>
public enum ABAutoUnlockWorker
{
    Control = 0,
    AutoUnlockWorker = 1,
    None0 = 2,
    None1 = 3,
    None2 = 4,
    None3 = 5,
    None4 = 6,
    None5 = 7,
    None6 = 8,
    None7 = 9,
}
