using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pottlewick.Services.Purchases;

/// <summary>
/// Checks a store receipt against the store's public key (base64 DER, a setting of the build). A receipt is
/// JSON: <c>Store</c>, <c>TransactionID</c> and <c>Payload</c>; the payload is JSON again with <c>json</c> (the
/// purchase data the store signed) and <c>signature</c> (RSA, SHA-256, PKCS #1 v1.5, base64). It proves a
/// purchase only when the signature is the store's over exactly that purchase data, and the data names the
/// product and transaction being delivered. Anything else throws <see cref="InvalidReceiptException"/>.
/// </summary>
public sealed class ReceiptValidator
{
    private readonly byte[]? _key;
    private readonly string _storeName;

    public ReceiptValidator(string publicKeyBase64, string storeName)
    {
        _storeName = storeName;
        try
        {
            var der = Convert.FromBase64String(publicKeyBase64 ?? "");
            using var key = RSA.Create();
            key.ImportSubjectPublicKeyInfo(der, out _);
            _key = der;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            _key = null;
        }
    }

    /// <summary>The configured key could be read; without one no receipt passes.</summary>
    public bool HasKey => _key is not null;

    /// <summary>
    /// The purchase <paramref name="receipt"/> proves, which must be of <paramref name="productId"/>
    /// (and, when given, of <paramref name="transactionId"/>).
    /// </summary>
    public ValidatedReceipt Validate(string receipt, string productId, string? transactionId = null)
    {
        if (_key is null)
        {
            throw new InvalidReceiptException("this build has no usable store key, so no receipt can be checked");
        }

        try
        {
            using var outer = JsonDocument.Parse(receipt ?? "");
            var root = outer.RootElement;
            string store = Text(root, "Store");
            string outerTransaction = Text(root, "TransactionID");
            if (store != _storeName)
            {
                throw new InvalidReceiptException("the receipt is not from this game's store");
            }

            using var payload = JsonDocument.Parse(Text(root, "Payload"));
            string data = Text(payload.RootElement, "json");
            byte[] signature = Convert.FromBase64String(Text(payload.RootElement, "signature"));
            using var key = RSA.Create();
            key.ImportSubjectPublicKeyInfo(_key, out _);
            if (!key.VerifyData(Encoding.UTF8.GetBytes(data), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                throw new InvalidReceiptException("the receipt's signature does not match the store's key");
            }

            using var purchase = JsonDocument.Parse(data);
            string product = Text(purchase.RootElement, "productId");
            string order = Text(purchase.RootElement, "orderId");
            long time = purchase.RootElement.TryGetProperty("purchaseTime", out var t) && t.TryGetInt64(out long ms) ? ms : 0;
            if (product != productId)
            {
                throw new InvalidReceiptException("the receipt is for another product");
            }

            if (order != outerTransaction || (transactionId is not null && order != transactionId))
            {
                throw new InvalidReceiptException("the receipt is for another transaction");
            }

            return new ValidatedReceipt(product, order, time);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new InvalidReceiptException("the receipt could not be read", e);
        }
    }

    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidReceiptException($"the receipt lacks '{name}'");
}
