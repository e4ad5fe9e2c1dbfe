namespace Pottlewick.Game.Audio;

/// <summary>A named clip made at start-up from tones; <see cref="Length"/> seconds long (a looping clip wraps its tails round).</summary>
public sealed record SoundRecipe(string Name, bool Loop, float Length, IReadOnlyList<ToneRecipe> Tones);
