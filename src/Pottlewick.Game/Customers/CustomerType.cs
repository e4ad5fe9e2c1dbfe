namespace Pottlewick.Game.Customers;

/// <summary>Who a customer is; the number is what saves and the booster use.</summary>
public enum CustomerType
{
    /// <summary>An ordinary customer from the pool.</summary>
    Normal = 0,

    /// <summary>An extra customer of the customer booster; it replaces itself only while the boost lasts.</summary>
    AdBoosted = 1,

    /// <summary>The VIP customer.</summary>
    VIP = 2,
}
