namespace Pottlewick.Game.Items;

/// <summary>
/// A pile of coins on the floor that coins fly from and to: the cash mats implement it. A coin asks the
/// pile to let it go when its flight to a carrier starts, and hands itself over when it lands on the pile.
/// </summary>
public interface ICashPile
{
    /// <summary>The coin has started flying away: it no longer counts towards the pile.</summary>
    void RemoveCash(MyObjectController coin);

    /// <summary>The coin has landed on the pile.</summary>
    void GiveObject(MyObjectController coin);
}
