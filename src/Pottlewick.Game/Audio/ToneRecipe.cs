namespace Pottlewick.Game.Audio;

/// <summary>
/// One tone of a sound: a wave gliding from <see cref="Hz"/> to <see cref="ToHz"/>, starting <see cref="At"/> seconds into
/// the clip and lasting <see cref="Length"/>, with a short attack and an exponential decay (<see cref="Decay"/> e-folds over
/// the tone). <see cref="Harmonics"/> mixes in the second and third partials for a warmer timbre.
/// </summary>
public sealed record ToneRecipe(
    ToneWave Wave,
    float Hz,
    float ToHz,
    float At,
    float Length,
    float Volume,
    float Attack,
    float Decay,
    float Harmonics);
