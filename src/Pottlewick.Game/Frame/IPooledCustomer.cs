namespace Pottlewick.Game.Frame;

/// <summary>
/// Marks the component that makes an object a customer. The customer pool adopts, before its first frame,
/// every object in the scene carrying one, so customers a designer placed are recycled like spawned ones.
/// </summary>
public interface IPooledCustomer
{
}
