namespace Pottlewick.Game.Production;

/// <summary>What a player working a station feels at one moment of an action.</summary>
public enum StationHapticKind
{
    None,

    /// <summary>One light preset pulse.</summary>
    Light,

    /// <summary>One medium preset pulse.</summary>
    Medium,

    /// <summary>One emphasised pulse of the given amplitude and frequency.</summary>
    Emphasis,

    /// <summary>A constant vibration of the given amplitude and frequency for the given seconds.</summary>
    Continuous,
}

/// <summary>One haptic of a station's action: its kind and, for emphasis and continuous ones, its parameters.</summary>
public readonly record struct StationHaptic(StationHapticKind Kind, float Amplitude = 0, float Frequency = 0, float Duration = 0)
{
    public static StationHaptic None => default;

    public static StationHaptic Continuous(float amplitude, float frequency, float duration) => new(StationHapticKind.Continuous, amplitude, frequency, duration);

    public static StationHaptic Emphasis(float amplitude, float frequency) => new(StationHapticKind.Emphasis, amplitude, frequency);

    public static StationHaptic Medium => new(StationHapticKind.Medium);

    public static StationHaptic Light => new(StationHapticKind.Light);
}

/// <summary>
/// Which of a station's models a cycle shows in place of the ingredients: the swap model (the dough, the
/// steak, the bowl), the action particles, and whether the ingredients and the sushi mat hide.
/// </summary>
public readonly record struct StationModels(bool ShowsSwapModel, bool HidesIngredients, bool PlaysActionParticles, bool HidesSushiMat);
