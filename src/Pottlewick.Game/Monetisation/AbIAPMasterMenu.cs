namespace Pottlewick.Game.Monetisation;

/// <summary>The offer-menu and master-menu test variant; only <see cref="MasterMenu"/> changes the HUD.</summary>
public enum AbIAPMasterMenu
{
    Control = 0,
    IAPPlus1Tier = 1,
    IAPPlus2Tier = 2,
    MasterMenu = 3,
    NewUpgradePrices = 4,
    ExtraCashFormulaExclUpgradePrices = 5,
    ExtraCashFormulaInclNewUpgradePrices = 6,
    Inters2Min = 7,
    None0 = 8,
    None1 = 9,
    None2 = 10,
}
