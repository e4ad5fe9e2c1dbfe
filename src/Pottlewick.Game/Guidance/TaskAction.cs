namespace Pottlewick.Game.Guidance;

/// <summary>What a guided task waits for the player to do, and so which fixture it points at.</summary>
public enum TaskAction
{
    CompletingMatActivate = 0,
    PickUpFromMatOutput = 1,
    DropOffToMatInput = 2,
    ProductionToMatoutputInputManual = 3,
    DropOffToShelf = 4,
    WaitingForObjectsGivenInMatoutput = 5,
    CheckoutCustomer = 6,
    WaitingForCustomerQueueInCashier = 7,
    WaitingForMatActivateToComplete = 8,
    UpgradePlayer = 9,
    ProductionToMatoutput = 10,
    UpgradePorter = 11,
}
