namespace Pottlewick.Game.Items;

/// <summary>
/// The player's lasting record: one entry of the player file, shared by every store, keyed by the player
/// object's name. Field names are the save format; rename none of them.
/// </summary>
public sealed class PlayerHumanRecord
{
    public int cashAmount;

    public int gemAmount;

    public int playerXP;

    public int playerLevelXP;

    public int currentStackLevel;

    public int currentSpeedLevel;

    public int numberOfProgressedLevel;

    public int mart1Completion;

    public int mart2Completion;

    public int mart3Completion;

    public int mart4Completion;

    public int mart5Completion;

    public int mart6Completion;

    public int mart7Completion;

    public int mart8Completion;

    public bool hasUnlockedVan;

    public bool hasUnlockedVanMart2;

    public bool hasUnlockedVanMart3;

    public bool hasUnlockedVanMart4;

    public bool hasUnlockedVanMart5;

    public bool hasUnlockedVanMart6;

    public bool hasUnlockedVanMart7;

    public bool hasReceivedOneOffCashIAP;

    public bool hasReceivedOneOffCashBestDealIAP;

    public bool hasReceivedSpecialOfferIAP;

    public bool hasCoffeeBeenRefunded;

    public int highestExtraCash;

    public float howLongPlayerHasWorkFor;

    public bool firstPickUp;

    public bool firstDropOff;
}
