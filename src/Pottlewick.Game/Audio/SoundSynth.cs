namespace Pottlewick.Game.Audio;

/// <summary>
/// Renders sound recipes to 16-bit mono PCM. Pure arithmetic, so the window makes the game's sounds at start-up and the
/// tests can check them without a device; noise comes from a fixed-seed generator so a clip is the same every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static short[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int total = Math.Max(1, (int)(recipe.Length * SampleRate));
        var mix = new float[total];
        foreach (var tone in recipe.Tones)
        {
            AddTone(mix, tone, recipe.Loop);
        }

        // Keep the loudest clip under full scale without squashing quiet ones.
        float peak = 0;
        foreach (float v in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        float gain = peak > 0.95f ? 0.95f / peak : 1f;
        var pcm = new short[total];
        for (int i = 0; i < total; i++)
        {
            pcm[i] = (short)(Math.Clamp(mix[i] * gain, -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    private static void AddTone(float[] mix, ToneRecipe tone, bool wrap)
    {
        int start = (int)(tone.At * SampleRate);
        int n = (int)(tone.Length * SampleRate);
        int attack = Math.Max(1, (int)(tone.Attack * SampleRate));
        uint noise = 0x9E3779B9u ^ (uint)(tone.Hz * 1000);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= mix.Length)
            {
                if (!wrap)
                {
                    return;
                }

                j %= mix.Length;
            }

            float t = i / (float)n;
            float hz = tone.Hz + ((tone.ToHz - tone.Hz) * t);
            phase += 2 * Math.PI * hz / SampleRate;

            // A soft release over the last 5 % keeps the tail from clicking when the tone ends.
            float env = MathF.Min(1f, i / (float)attack) * MathF.Exp(-tone.Decay * t) * MathF.Min(1f, (1f - t) * 20f);
            float s;
            if (tone.Wave == ToneWave.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                s = (noise / (float)uint.MaxValue * 2f) - 1f;
            }
            else
            {
                s = Wave(tone.Wave, phase) + (tone.Harmonics * Wave(tone.Wave, 2 * phase)) + (tone.Harmonics * 0.4f * Wave(tone.Wave, 3 * phase));
                s /= 1f + (tone.Harmonics * 1.4f);
            }

            mix[j] += s * env * tone.Volume;
        }
    }

    private static float Wave(ToneWave wave, double phase)
    {
        double p = phase / (2 * Math.PI);
        p -= Math.Floor(p);
        return wave switch
        {
            ToneWave.Triangle => (float)(p < 0.5 ? (4 * p) - 1 : 3 - (4 * p)),
            ToneWave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)Math.Sin(phase),
        };
    }
}
