namespace Pottlewick.Services.Purchases;

/// <summary>What the game tells the store about a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Done with: the store forgets the transaction (a consumable can be bought again).</summary>
    Complete,

    /// <summary>Not done with: the store keeps it and delivers it again on the next start.</summary>
    Pending,
}
