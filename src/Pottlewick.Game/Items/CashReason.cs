namespace Pottlewick.Game.Items;

/// <summary>
/// Why cash moves in or out of the wallet. The reason alone decides how the change is shown, whether
/// "PlayerCash" is raised and how soon it is saved (see <see cref="Wallet"/>), so every caller of the same
/// kind behaves alike.
/// </summary>
public enum CashReason
{
    /// <summary>A coin lying in the store: shown at once; saved with the player file a second after the last coin of a run.</summary>
    StoreCoin,

    /// <summary>A coin a thief scattered: shown at once; saved with the next save.</summary>
    ThiefCoin,

    /// <summary>Cash from a cash mat: shown at once; saved with the next save.</summary>
    CashMat,

    /// <summary>What a checkout counter could not hold: shown at once; the record is saved.</summary>
    Checkout,

    /// <summary>A gift (rewards, the welcome gift, cash packs): counted up with a burst, "PlayerCash" is raised, the record is saved.</summary>
    Gift,

    /// <summary>Idle income and rank rewards: counted up with a burst; the record and the player file are saved.</summary>
    IdleIncome,

    /// <summary>A payment step into an unlock mat: shown at once; the mat's own save carries it.</summary>
    MatPayment,

    /// <summary>Upgrades and hats: shown at once; the record and the player file are saved.</summary>
    Purchase,
}
