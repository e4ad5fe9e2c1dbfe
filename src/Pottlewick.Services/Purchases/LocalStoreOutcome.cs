namespace Pottlewick.Services.Purchases;

/// <summary>How the local store answers the next purchase (as a player at the store's payment sheet would).</summary>
public enum LocalStoreOutcome
{
    /// <summary>Paid: the purchase is delivered with a signed receipt.</summary>
    Approve,

    /// <summary>The payment was declined.</summary>
    Decline,

    /// <summary>The player closed the payment sheet.</summary>
    Cancel,

    /// <summary>Waits for a parent's approval (<see cref="LocalStore.ApproveDeferred"/>).</summary>
    AskToBuy,
}
