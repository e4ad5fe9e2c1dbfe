namespace Pottlewick.Game.Customers;

/// <summary>
/// Where a customer is in its visit. Values marked "never entered" have no transition into them; they keep
/// their numbers so every value stays where saves and tools expect it.
/// </summary>
public enum CustomerState
{
    /// <summary>Walking to or standing at the shelf of the current kind, taking goods.</summary>
    PickingOrder = 0,

    /// <summary>Never entered.</summary>
    GotStuckAndDivert = 1,

    /// <summary>Walking to an assigned checkout queue place.</summary>
    GoingToCashier = 2,

    /// <summary>Standing in a queue place behind the first.</summary>
    InCashierQueue = 3,

    /// <summary>Standing in the first queue place, waiting for somebody at the till.</summary>
    InCashierReadyToPay = 4,

    /// <summary>Paying (one step at the till).</summary>
    StartPackingProcess = 5,

    /// <summary>Never entered; arriving at the exit treats it like <see cref="CompletedPaymentAndIsGoingHome"/>.</summary>
    NotWantingToPayAndIsGoingHome = 6,

    /// <summary>Paid, walking to the exit.</summary>
    CompletedPaymentAndIsGoingHome = 7,

    /// <summary>Every queue place of the chosen counter is taken (also when a shelf offers no place).</summary>
    WaitingForCashierQueueSlot = 8,

    /// <summary>Never entered.</summary>
    WaitingForShelfQueueSlot = 9,

    /// <summary>At the exit; the customer is put away.</summary>
    ReachedHome = 10,

    /// <summary>Walking to a seat.</summary>
    GoToTable = 11,

    /// <summary>Seated and eating.</summary>
    SitAndEat = 12,

    /// <summary>Never entered.</summary>
    CustomerStandingUp = 13,

    /// <summary>No free seat; waiting in the seat provider's list.</summary>
    WaitingForTableQueueSlot = 14,

    /// <summary>Never entered.</summary>
    FinishedEatingAndSittingDown = 15,

    /// <summary>Never entered.</summary>
    TryingToSitDown = 16,
}
