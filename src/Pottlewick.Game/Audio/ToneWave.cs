namespace Pottlewick.Game.Audio;

/// <summary>The waveform of one tone of a sound recipe.</summary>
public enum ToneWave
{
    Sine,
    Triangle,
    Square,
    Noise,
}
