namespace Pottlewick.Game.Customers;

/// <summary>What a checkout counter needs from the cashier worker serving at it.</summary>
public interface ICashierWorker
{
    /// <summary>A customer is paying: play the work animation.</summary>
    void AnimateWorker();
}
