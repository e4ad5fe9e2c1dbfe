namespace Pottlewick.Services.Purchases;

/// <summary>What a checked receipt proves: which product, which transaction, when (milliseconds since 1970, UTC).</summary>
public readonly record struct ValidatedReceipt(string ProductId, string TransactionId, long PurchaseTime);
