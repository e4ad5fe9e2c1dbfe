using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// Base of every carrier: the player and every hired worker. It owns the carried stack and the rules by
/// which items join and leave it.
/// </summary>
public abstract class PlayerController : MasterController
{
    /// <summary>An item is still flying into the stack; nothing is dropped off until it lands.</summary>
    public bool isPickingUpAnimating;

    /// <summary>Adds cash to the carrier's wallet (the player's; workers carry none).</summary>
    public virtual void AddCash(int amount)
    {
    }

    /// <summary>The item flying into the stack has landed.</summary>
    public void AfterPickUpAnim() => isPickingUpAnimating = false;
}
