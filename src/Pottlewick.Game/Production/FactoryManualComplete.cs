namespace Pottlewick.Game.Production;

/// <summary>A kitchen fixture that looks manual but finishes on its own timer, exactly as a one-input machine does.</summary>
public class FactoryManualComplete : FactoryInputProduceController
{
}
