namespace Pottlewick.Services.Purchases;

/// <summary>
/// The store purchasing service: the game registers its products, asks for purchases and restores, and
/// hears every answer through its <see cref="IStoreListener"/> on the main loop.
/// </summary>
public interface IStorePurchasing
{
    /// <summary>The store answered the registration; prices are known.</summary>
    bool IsInitialized { get; }

    /// <summary>The store's text that goes on receipts ("LocalStore").</summary>
    string StoreName { get; }

    /// <summary>Registers <paramref name="products"/>; the answer (and any unfinished purchase) comes on a later <see cref="Update"/>.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);

    /// <summary>The listed product of <paramref name="productId"/>; null when the store does not sell it or is not initialised.</summary>
    StoreProduct? Product(string productId);

    void InitiatePurchase(string productId);

    /// <summary>Delivers every kept (non-consumable) purchase again, then calls <paramref name="done"/> with whether it worked.</summary>
    void RestoreTransactions(Action<bool> done);

    /// <summary>The game finished a purchase it answered <see cref="PurchaseProcessingResult.Pending"/> for.</summary>
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>Whether the purchase of <paramref name="productId"/> waits for approval.</summary>
    bool IsDeferred(string productId);

    /// <summary>Once per frame on the main loop: delivers what is due.</summary>
    void Update();
}
