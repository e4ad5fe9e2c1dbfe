namespace Pottlewick.Game.Monetisation;

/// <summary>How much the game guides the player.</summary>
public enum ABLessGuidance
{
    ControlABLessGuidance = 0,
    NoArrowJustButton = 1,
    DisappearingArrow = 2,
    None0 = 3,
    None1 = 4,
    None2 = 5,
    None3 = 6,
    None4 = 7,
    None5 = 8,
    None6 = 9,
    None7 = 10,
}
