namespace Pottlewick.Game.Items;

/// <summary>A carrier that shows walking and carrying: told when its stack becomes empty or non-empty.</summary>
public interface IAnimatedCarrier
{
    /// <summary>Refreshes the walking and carrying animation; true when the stack just became empty or non-empty.</summary>
    void CheckAnimation(bool changeOfCarrying);
}
