namespace Pottlewick.Services.Haptics;

/// <summary>The stock feedback patterns the game asks for by name.</summary>
public enum HapticPreset
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Selection,
    Success,
    Failure,
}
