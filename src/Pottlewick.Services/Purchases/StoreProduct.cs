using System.Globalization;

namespace Pottlewick.Services.Purchases;

/// <summary>A product as the store lists it: the price in the store's currency, and the text the store shows for it.</summary>
public sealed record StoreProduct(string Id, ProductType Type, decimal Price, string CurrencyCode, string Title)
{
    /// <summary>The price as the store would print it for the player ("$0.99").</summary>
    public string LocalizedPriceString => (CurrencyCode == "USD" ? "$" : CurrencyCode + " ") + Price.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The price in cents for analytics: worked out in decimal, so 0.29 is 29 (in binary floating point
    /// 0.29 × 100 is 28.999…, which a cast to a whole number turns into 28).
    /// </summary>
    public int PriceInCents => decimal.ToInt32(decimal.Round(Price * 100m, MidpointRounding.AwayFromZero));
}
