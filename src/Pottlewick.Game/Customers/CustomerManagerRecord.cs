namespace Pottlewick.Game.Customers;

/// <summary>What the customer manager saves under its key, in writing order.</summary>
public sealed class CustomerManagerRecord
{
    public int currentDemandIndex;

    public int currentNumberOfThiefAppeared;

    public int currentNumberOfCustomers;

    public int currentNumberOfThiefUnlocked;

    public int currentNumberOfCarUnlocked;

    public int storeSales;

    public int numberOfItemsSold;

    public List<int> objectTypeSold = [];

    public bool hasCopiedAcrossObjectSold;

    public bool allowVIPOnGame;
}
