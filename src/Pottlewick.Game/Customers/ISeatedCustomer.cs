namespace Pottlewick.Game.Customers;

/// <summary>What the table manager needs from a customer waiting for a seat: a way to call it to sit down again.</summary>
public interface ISeatedCustomer
{
    /// <summary>A seat may have freed: ask <see cref="TableManager.GetTableSlot"/> again (waiting on at the back when none is free).</summary>
    void GoToSitDownAndEat();
}
