namespace Pottlewick.Game.Customers;

/// <summary>Where a cash thief is in its visit.</summary>
public enum ThiefState
{
    JustBorn = 0,
    StealingCash = 1,
    GoingToCashier = 2,
    Escaping = 3,
    GettingReadyToEscape = 4,
    GotCaught = 5,
    SuccessfullyEscaped = 6,
}
