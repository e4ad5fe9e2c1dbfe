using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>Stands in for the save coordinator's demandable kinds and producer unlocks.</summary>
public sealed class CustomersTestDemandSource : SceneComponent, ICustomerDemandSource
{
    public List<MyObjectType> kinds = [];

    public HashSet<MyObjectType> producers = [];

    public IReadOnlyList<MyObjectType> DemandableKinds => kinds;

    public bool IsProducerUnlockedFor(MyObjectType kind) => producers.Contains(kind);
}
