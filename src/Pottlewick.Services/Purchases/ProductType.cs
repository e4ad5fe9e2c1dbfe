namespace Pottlewick.Services.Purchases;

/// <summary>How the store treats a product once bought.</summary>
public enum ProductType
{
    /// <summary>Bought again and again (cash); never restored.</summary>
    Consumable,

    /// <summary>Bought once and kept; restored on a new install.</summary>
    NonConsumable,
}
