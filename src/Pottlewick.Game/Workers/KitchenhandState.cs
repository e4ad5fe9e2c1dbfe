namespace Pottlewick.Game.Workers;

/// <summary>Where a kitchenhand is in its day.</summary>
public enum KitchenhandState
{
    /// <summary>Not yet sent anywhere.</summary>
    Idle = 0,

    /// <summary>On its way to the station's action mat.</summary>
    WalkingToStation = 1,

    /// <summary>Standing at the station, registered with it.</summary>
    AtStation = 2,

    /// <summary>Kept for the saved numbering; a kitchenhand at work is <see cref="AtStation"/>.</summary>
    Cooking = 3,

    /// <summary>On a break: on its way to (or standing at) the card that hired it.</summary>
    Resting = 4,
}
