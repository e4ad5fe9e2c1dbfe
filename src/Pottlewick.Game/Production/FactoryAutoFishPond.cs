namespace Pottlewick.Game.Production;

/// <summary>A pond whose fish breed on their own: it behaves exactly like a plant bed.</summary>
public class FactoryAutoFishPond : FactoryAutoProduceController
{
}
