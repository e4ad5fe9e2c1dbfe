namespace Pottlewick.Game.Content;

/// <summary>One store of the set, as content/stores.yaml defines it.</summary>
/// <param name="Number">The store's number, its scene index (1 … 8).</param>
/// <param name="Name">The store's scene name; its main save file is named after it.</param>
/// <param name="Steps">Progress steps the store has (until its own count replaces this).</param>
/// <param name="IdleIncomeCap">The most idle income the store pays.</param>
/// <param name="PriceMultiplier">What unlock mats multiply their base price by.</param>
/// <param name="WelcomeGift">Coins given on the first visit (store 1 gives none); 500 where the table sets none.</param>
public sealed record StoreDefinition(int Number, string Name, int Steps, int IdleIncomeCap, float PriceMultiplier, int WelcomeGift = StoreDefinition.DefaultWelcomeGift)
{
    public const int DefaultWelcomeGift = 500;
}
