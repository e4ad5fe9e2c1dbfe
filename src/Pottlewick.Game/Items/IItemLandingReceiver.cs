namespace Pottlewick.Game.Items;

/// <summary>
/// A customer's or a car's order mat that items jump onto. When an item lands the mat hears which place
/// of its order it filled: the order index for a customer mat, the item kind's number for a car mat.
/// </summary>
public interface IItemLandingReceiver
{
    void AfterAnimToMatCustomerComplete(int index);
}
