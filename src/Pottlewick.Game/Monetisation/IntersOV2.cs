namespace Pottlewick.Game.Monetisation;

/// <summary>An ad-break test variant that is stored only.</summary>
public enum IntersOV2
{
    Control = 0,
    Inters1 = 1,
    Inters2 = 2,
    Inters3 = 3,
    Inters4 = 4,
    None0 = 5,
    None1 = 6,
    None2 = 7,
}
