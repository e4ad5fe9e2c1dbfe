namespace Pottlewick.Services.Purchases;

/// <summary>
/// A purchase the store delivers: the product, the store's transaction id and the receipt text the game
/// must check before granting anything. <see cref="Deferred"/>: bought, but waiting for someone's approval
/// (a parent's "ask to buy"), so nothing is paid yet.
/// </summary>
public sealed record PurchasedProduct(StoreProduct Product, string TransactionId, string Receipt, bool Deferred = false);
