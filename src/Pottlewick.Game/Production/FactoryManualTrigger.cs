namespace Pottlewick.Game.Production;

/// <summary>A kitchen fixture started by a delivery and finished on its own timer, exactly as a one-input machine does.</summary>
public class FactoryManualTrigger : FactoryInputProduceController
{
}
