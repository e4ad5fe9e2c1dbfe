namespace Pottlewick.Game.Frame;

/// <summary>Which pooled particle effect to play.</summary>
public enum Particletype
{
    /// <summary>A small puff (chosen per fixture).</summary>
    Small = 0,

    /// <summary>The smoke puff when a fixture, worker, customer or the player shows up or vanishes.</summary>
    Big = 1,

    Thief = 2,

    Huge = 3,

    /// <summary>No particle: the tag of a pool that holds none.</summary>
    None = 4,

    /// <summary>Celebration when a producer, shelf or table is completed.</summary>
    Confetti = 5,
}
