namespace Pottlewick.Game.Workers;

/// <summary>What a cashier worker is doing.</summary>
public enum CashierState
{
    Idle = 0,

    /// <summary>Never entered.</summary>
    PickingUpCash = 1,

    /// <summary>Walking to its counter's cashier place.</summary>
    WalkingToCashier = 2,

    /// <summary>Standing at the counter, registered with it.</summary>
    AtCashier = 3,

    /// <summary>Never entered.</summary>
    WalkingToSafeBox = 4,

    /// <summary>Never entered.</summary>
    DroppingOffCash = 5,
}
