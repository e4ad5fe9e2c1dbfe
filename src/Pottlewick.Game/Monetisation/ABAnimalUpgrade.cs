namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The animal-upgrade test variant. Several unrelated experiments share it; the carriers read only
/// <see cref="NewUpgradePrices"/>, which switches their upgrade prices to the alternative factors.
/// </summary>
public enum ABAnimalUpgrade
{
    Control = 0,
    AnimalUpgrade = 1,
    RevenueBoostRV = 2,
    NewUpgradePrices = 3,
    ExtraCashCompare = 4,
    MarketplaceForEveryone = 5,
    Mart2and4NewPrices = 6,
    UngroupExtraCash = 7,
    None0 = 8,
    None1 = 9,
    None2 = 10,
}
