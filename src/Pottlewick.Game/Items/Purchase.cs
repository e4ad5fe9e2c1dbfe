namespace Pottlewick.Game.Items;

/// <summary>A one-time purchase or grant the player keeps for good.</summary>
public enum Purchase
{
    /// <summary>The one-off cash pack ("hasReceivedOneOffCashIAP").</summary>
    OneOffCash,

    /// <summary>The best-deal cash pack ("hasReceivedOneOffCashBestDealIAP").</summary>
    BestDealCash,

    /// <summary>The special offer ("hasReceivedSpecialOfferIAP").</summary>
    SpecialOffer,

    /// <summary>A one-time refund ("hasCoffeeBeenRefunded").</summary>
    CoffeeRefund,
}
