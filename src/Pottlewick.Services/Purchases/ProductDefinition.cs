namespace Pottlewick.Services.Purchases;

/// <summary>A product the game registers with the store: its full store id and how it is bought.</summary>
public readonly record struct ProductDefinition(string Id, ProductType Type);
