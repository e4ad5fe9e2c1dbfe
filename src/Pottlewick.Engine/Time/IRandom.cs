namespace Pottlewick.Engine.Time;

/// <summary>Randomness for game rules. Each scene has its own, seeded, so a seed replays a game.</summary>
public interface IRandom
{
    /// <summary>A whole number in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A number in [0, 1).</summary>
    float Value();
}
