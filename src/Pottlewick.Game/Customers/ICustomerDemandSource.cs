using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// What the customer manager needs from the store's fixture registry to draw demands: the kinds customers
/// may ask for now (shelf and producer unlocked) and whether a kind has an unlocked producer.
/// </summary>
public interface ICustomerDemandSource
{
    /// <summary>Kinds whose shelf and producer are unlocked, in the registry's order.</summary>
    IReadOnlyList<MyObjectType> DemandableKinds { get; }

    /// <summary>An unlocked producer makes <paramref name="kind"/>.</summary>
    bool IsProducerUnlockedFor(MyObjectType kind);
}
