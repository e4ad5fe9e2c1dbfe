using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;

namespace Pottlewick.Bench;

/// <summary>Every kind of the bench store is demandable and produced.</summary>
internal sealed class BenchDemandSource : SceneComponent, ICustomerDemandSource
{
    public List<MyObjectType> kinds = [];

    public IReadOnlyList<MyObjectType> DemandableKinds => kinds;

    public bool IsProducerUnlockedFor(MyObjectType kind) => true;
}
