namespace Pottlewick.Services.Purchases;

/// <summary>What the store tells the game, always on the main loop (from <see cref="IStorePurchasing.Update"/>).</summary>
public interface IStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(string error);

    /// <summary>A purchase (new, restored or delivered again) to grant; the answer says whether it is finished.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchasedProduct purchase);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);

    /// <summary>A purchase waits for approval; it arrives through <see cref="ProcessPurchase"/> once approved.</summary>
    void OnDeferredPurchase(StoreProduct product);
}
