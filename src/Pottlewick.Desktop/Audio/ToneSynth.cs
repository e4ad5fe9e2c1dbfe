namespace Pottlewick.Desktop.Audio;

/// <summary>
/// Makes the game's sounds at start-up as 16-bit mono PCM: short plucks, clicks and a chime, shaped by simple envelopes.
/// The game ships no sound files.
/// </summary>
internal static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>A tone sliding from <paramref name="startHz"/> to <paramref name="endHz"/>, with a fast attack and exponential decay.</summary>
    public static short[] Pluck(float startHz, float endHz, float seconds, float volume = 0.6f, float harmonics = 0.3f)
    {
        int n = (int)(seconds * SampleRate);
        var pcm = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = startHz + ((endHz - startHz) * t);
            phase += 2 * Math.PI * hz / SampleRate;
            float env = MathF.Min(1f, i / (SampleRate * 0.004f)) * MathF.Exp(-5f * t);
            float s = (float)(Math.Sin(phase) + (harmonics * Math.Sin(2 * phase)) + (harmonics * 0.4 * Math.Sin(3 * phase)));
            pcm[i] = (short)(Math.Clamp(s * env * volume / (1 + harmonics), -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Two plucks a fifth apart, for unlocks and rewards.</summary>
    public static short[] Chime(float baseHz, float seconds)
    {
        var a = Pluck(baseHz, baseHz, seconds, 0.45f, 0.2f);
        var b = Pluck(baseHz * 1.5f, baseHz * 1.5f, seconds * 0.8f, 0.4f, 0.2f);
        int offset = (int)(SampleRate * 0.08f);
        for (int i = 0; i < b.Length && i + offset < a.Length; i++)
        {
            a[i + offset] = (short)Math.Clamp(a[i + offset] + b[i], short.MinValue, short.MaxValue);
        }

        return a;
    }

    /// <summary>A gentle looping bed: a slow arpeggio of soft plucks, <paramref name="bars"/> bars of four notes.</summary>
    public static short[] Loop(int bars = 4)
    {
        float[] notes = [261.63f, 329.63f, 392f, 329.63f, 293.66f, 349.23f, 440f, 349.23f];
        float beat = 0.375f;
        int beatSamples = (int)(beat * SampleRate);
        var pcm = new short[beatSamples * 4 * bars];
        for (int k = 0; k < 4 * bars; k++)
        {
            var note = Pluck(notes[k % notes.Length], notes[k % notes.Length], beat * 1.6f, 0.16f, 0.15f);
            int at = k * beatSamples;
            for (int i = 0; i < note.Length; i++)
            {
                int j = (at + i) % pcm.Length;
                pcm[j] = (short)Math.Clamp(pcm[j] + note[i], short.MinValue, short.MaxValue);
            }
        }

        return pcm;
    }
}
