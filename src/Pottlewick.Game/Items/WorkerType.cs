namespace Pottlewick.Game.Items;

/// <summary>The kind of a carrier.</summary>
public enum WorkerType
{
    MainPlayer = 0,
    Shelf = 1,
    Chef = 2,
    Farmer = 3,
    Cashier = 4,
    Cleaner = 5,
    Kitchenhand = 6,
}
