namespace Pottlewick.Game.Items;

/// <summary>
/// Whoever gathers the coins a bumped thief scatters (the player character): it flies the coin to its
/// cash slot and credits it. A scattered coin looks for one in its scene when it is due to be collected.
/// </summary>
public interface IThiefCashCollector
{
    void HumanPickUpCashFromThief(MyObjectCash cash);
}
