namespace Pottlewick.Game.Monetisation;

/// <summary>A play-time test variant that is stored only.</summary>
public enum ABImprovePlaytime
{
    Control = 0,
    NewOnboarding = 1,
    Inters4MinsUntilK2 = 2,
    NewOnboardAndInters4 = 3,
    None0 = 4,
    None1 = 5,
    None2 = 6,
    None3 = 7,
}
