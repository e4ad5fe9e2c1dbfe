namespace Pottlewick.Game.Items;

/// <summary>
/// A character whose steering can be taken away for a while (the shopkeeper during camera highlights,
/// ads and station work). While control is taken away joystick input is ignored and the character stands.
/// </summary>
public interface IControlLockable
{
    /// <summary>Takes control away until <see cref="TurnOnControl"/>; the movement direction is zeroed.</summary>
    void TurnOffControl();

    /// <summary>Gives control back now.</summary>
    void TurnOnControl();

    /// <summary>
    /// Takes control away now and gives it back <paramref name="seconds"/> later. The pending return of an
    /// earlier lock is cancelled and control comes back at the later of the two ends, so an earlier,
    /// shorter lock never frees the character in the middle of a longer one.
    /// </summary>
    void TakeAwayControlFor(float seconds);
}
