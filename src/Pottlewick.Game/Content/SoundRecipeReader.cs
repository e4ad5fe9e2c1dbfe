/*
 * Turns YAML sound recipes into SoundRecipe objects made of timed tones. ReadFile loads the text
 * and passes it to Read, which calls ReadClip for each named clip; ReadClip gathers tones from
 * ReadTone and ReadSequence into one list and then works out the clip's length. Wave, Positive and
 * NonNegative check single values and return a fallback for bad ones. Callers choose that
 * fallback: an ordinary default keeps the tone, while -1 marks a value as not given, to be judged
 * after the whole map is read.
 */
using Pottlewick.Game.Audio;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/audio.yaml: <c>clips</c>, a map from clip name to a recipe with <c>tones</c> (a list of tones: wave,
/// hz, to, at, length, volume, attack, decay, harmonics), an optional <c>sequence</c> (notes in Hz played one per beat,
/// 0 for a rest, each held for <c>hold</c> beats), <c>loop</c> and an optional <c>length</c>. Every problem is reported
/// at its file, line and column; a bad tone is left out and a clip with no usable tone is dropped, so the game still
/// starts (a missing clip is then only a logged warning when it is asked for).
/// </summary>
public static class SoundRecipeReader
{
    public const string FileName = "audio.yaml";

    /// <summary>
    /// Serves just the message for an unknown tone key. The switch in ReadTone decides what is
    /// accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] s_toneKeys = ["wave", "hz", "to", "at", "length", "volume", "attack", "decay", "harmonics"];

    public static IReadOnlyList<SoundRecipe> ReadFile(string path, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the sound recipes: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Returns the clips in file order, and an empty list rather than null when there are none.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> Read(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var result = new List<SoundRecipe>();
        var root = YamlContent.Parse(yaml, file, report);
        if (root is not YamlMappingNode map)
        {
            report.Add(file, 1, 1, "expected a map with a 'clips' map of sound recipes");
            return result;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            string? key = (keyNode as YamlScalarNode)?.Value;
            if (key != "clips")
            {
                YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected clips)");
                continue;
            }

            if (value is not YamlMappingNode clips)
            {
                YamlContent.Problem(report, file, value, "clips must be a map from clip name to recipe");
                continue;
            }

            foreach (var (nameNode, recipeNode) in clips.Children)
            {
                // A key that is not a scalar is treated like an empty name.
                string name = (nameNode as YamlScalarNode)?.Value ?? "";
                if (name.Length == 0)
                {
                    YamlContent.Problem(report, file, nameNode, "a clip needs a name");
                    continue;
                }

                if (ReadClip(name, recipeNode, file, report) is { } recipe)
                {
                    result.Add(recipe);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Returns null when the clip has no tone to play; a bad loop or length alone does not drop it.
    /// </summary>
    private static SoundRecipe? ReadClip(string name, YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode clip)
        {
            YamlContent.Problem(report, file, node, $"clip '{name}' must be a map (tones, sequence, loop, length)");
            return null;
        }

        var tones = new List<ToneRecipe>();
        bool loop = false;
        // -1 means no usable length was given, which makes the length be worked out from the tones
        // below.
        float length = -1;
        float sequenceLength = 0;
        foreach (var (keyNode, value) in clip.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "loop":
                    loop = YamlContent.Bool(value, file, report, false);
                    break;
                case "length":
                    length = Positive(value, file, report, $"clip '{name}' length", -1);
                    break;
                // A tones value that is not a list fails the "when" and falls to the default case,
                // where it is reported.
                case "tones" when value is YamlSequenceNode list:
                    foreach (var t in list)
                    {
                        if (ReadTone(name, t, file, report) is { } tone)
                        {
                            tones.Add(tone);
                        }
                    }

                    break;
                case "sequence":
                    // Adds its notes to the same list as the tones key, so a clip may use both and
                    // they sound over each other. An unusable sequence gives length 0 and adds
                    // nothing.
                    sequenceLength = ReadSequence(name, value, file, report, tones);
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"clip '{name}': unknown key '{(keyNode as YamlScalarNode)?.Value}' (expected tones, sequence, loop or length)");
                    break;
            }
        }

        // Must come after the loop, as either key may supply the tones. A sequence made up of
        // rests has a length but no tones, so it does not save the clip.
        if (tones.Count == 0)
        {
            YamlContent.Problem(report, file, clip, $"clip '{name}' has no usable tone and is left out");
            return null;
        }

        // A length above 0 written in the clip wins over everything worked out here, even if tones
        // end later.
        if (length <= 0)
        {
            length = sequenceLength;
            // A looping clip with a sequence keeps exactly notes × beat, so it repeats on the beat
            // even when the last note is held longer. Otherwise the length reaches the end of the
            // last tone. For example, 4 notes with beat 0.375 and hold 2 make 1.5; the last note
            // starts at 1.125 and ends at 1.875, so the clip lasts 1.5 looped and 1.875 played
            // once.
            if (!loop || length <= 0)
            {
                foreach (var t in tones)
                {
                    length = MathF.Max(length, t.At + t.Length);
                }
            }
        }

        return new SoundRecipe(name, loop, length, tones);
    }

    /// <summary>
    /// Returns null for a tone without what it needs to sound. A bad value of another key is
    /// reported and replaced by that key's default, and the tone stays.
    /// </summary>
    private static ToneRecipe? ReadTone(string clip, YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, node, $"clip '{clip}': a tone must be a map such as {{ hz: 440, length: 0.2 }}");
            return null;
        }

        var wave = ToneWave.Sine;
        // The -1 of hz, to and length means "not given". The other defaults are repeated as
        // fallbacks in the switch, so change both together.
        float hz = -1, to = -1, at = 0, length = -1, volume = 0.5f, attack = 0.004f, decay = 5f, harmonics = 0.2f;
        foreach (var (keyNode, value) in map.Children)
        {
            string? key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "wave":
                    wave = Wave(value, file, report, clip);
                    break;
                case "hz":
                    hz = Positive(value, file, report, $"clip '{clip}' hz", -1);
                    break;
                case "to":
                    to = Positive(value, file, report, $"clip '{clip}' to", -1);
                    break;
                case "at":
                    at = NonNegative(value, file, report, $"clip '{clip}' at", 0);
                    break;
                case "length":
                    length = Positive(value, file, report, $"clip '{clip}' length", -1);
                    break;
                case "volume":
                    // Too loud is cut to 1 without a problem, so 1.5 gives 1; a negative volume is
                    // reported and gives 0.5.
                    volume = Math.Clamp(NonNegative(value, file, report, $"clip '{clip}' volume", 0.5f), 0f, 1f);
                    break;
                case "attack":
                    attack = NonNegative(value, file, report, $"clip '{clip}' attack", 0.004f);
                    break;
                case "decay":
                    decay = NonNegative(value, file, report, $"clip '{clip}' decay", 5f);
                    break;
                case "harmonics":
                    harmonics = NonNegative(value, file, report, $"clip '{clip}' harmonics", 0.2f);
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"clip '{clip}': unknown tone key '{key}' (expected {string.Join(", ", s_toneKeys)})");
                    break;
            }
        }

        // Waits until the loop is over because wave may stand after hz in the map. Noise is the
        // one wave that may leave out hz.
        if (length <= 0 || (hz <= 0 && wave != ToneWave.Noise))
        {
            YamlContent.Problem(report, file, map, $"clip '{clip}': a tone needs hz and length above 0; this one is left out");
            return null;
        }

        // Lifts the -1 of a noise tone without hz to 1, so that the recipe holds a positive
        // frequency. A written value below 1 is lifted too.
        hz = MathF.Max(hz, 1f);
        // Without a usable "to" the tone ends on the pitch it starts with, so there is no glide.
        // This has to use hz after it was lifted.
        return new ToneRecipe(wave, hz, to > 0 ? to : hz, at, length, volume, attack, decay, harmonics);
    }

    /// <summary>Adds one tone per note and returns the sequence's length (notes × beat).</summary>
    private static float ReadSequence(string clip, YamlNode node, string file, ContentReport report, List<ToneRecipe> tones)
    {
        if (node is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, node, $"clip '{clip}': sequence must be a map (wave, beat, hold, volume, notes)");
            return 0;
        }

        var wave = ToneWave.Sine;
        // Starting values for keys the sequence leaves out; the switch repeats them as fallbacks
        // for bad values.
        float beat = 0.375f, hold = 1f, volume = 0.2f, decay = 4f, harmonics = 0.15f;
        YamlSequenceNode? notes = null;
        foreach (var (keyNode, value) in map.Children)
        {
            string? key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "wave":
                    wave = Wave(value, file, report, clip);
                    break;
                case "beat":
                    beat = Positive(value, file, report, $"clip '{clip}' beat", 0.375f);
                    break;
                case "hold":
                    hold = Positive(value, file, report, $"clip '{clip}' hold", 1f);
                    break;
                case "volume":
                    volume = Math.Clamp(NonNegative(value, file, report, $"clip '{clip}' volume", 0.2f), 0f, 1f);
                    break;
                case "decay":
                    decay = NonNegative(value, file, report, $"clip '{clip}' decay", 4f);
                    break;
                case "harmonics":
                    harmonics = NonNegative(value, file, report, $"clip '{clip}' harmonics", 0.15f);
                    break;
                // As with tones, a notes value that is not a list falls to the default case and is
                // reported; notes then stays null.
                case "notes" when value is YamlSequenceNode list:
                    notes = list;
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"clip '{clip}': unknown sequence key '{key}' (expected wave, beat, hold, volume, decay, harmonics, notes)");
                    break;
            }
        }

        if (notes is null || notes.Children.Count == 0)
        {
            YamlContent.Problem(report, file, map, $"clip '{clip}': a sequence needs a list of notes");
            return 0;
        }

        // A note's place in the list sets its start, so a rest adds no tone but still takes up its
        // beat. With beat 0.5 and hold 1, the notes 440, 0, 220 give tones at 0 and 1, each 0.5
        // long.
        for (int i = 0; i < notes.Children.Count; i++)
        {
            // An unreadable or negative note falls back to 0 and becomes a rest, which keeps the
            // later notes in time.
            float hz = NonNegative(notes.Children[i], file, report, $"clip '{clip}' note", 0);
            if (hz > 0)
            {
                // The start and end pitch are the same, so notes don't glide. A hold above 1 makes
                // a note overlap the next one, and below 1 leaves a gap.
                tones.Add(new ToneRecipe(wave, hz, hz, i * beat, beat * hold, volume, 0.01f, decay, harmonics));
            }
        }

        // Counts rests too, unlike the tones added: the three notes above give 1.5, with the
        // silence at the end of a tune kept.
        return notes.Children.Count * beat;
    }

    /// <summary>
    /// Reads a wave name in upper or lower case. An unknown one is reported and becomes Sine, which
    /// then needs an hz even if noise was meant.
    /// </summary>
    private static ToneWave Wave(YamlNode node, string file, ContentReport report, string clip)
    {
        string? text = YamlContent.Scalar(node, file, report);
        // Enum.TryParse would also take a number as a wave, so text that reads as an int is
        // refused.
        if (Enum.TryParse(text, ignoreCase: true, out ToneWave wave) && !int.TryParse(text, out _))
        {
            return wave;
        }

        YamlContent.Problem(report, file, node, $"clip '{clip}': unknown wave '{text}' (expected sine, triangle, square or noise)");
        return ToneWave.Sine;
    }

    /// <summary>
    /// Returns a number above 0 or the fallback, which is not checked; that is what lets callers
    /// pass -1 as a marker.
    /// </summary>
    private static float Positive(YamlNode node, string file, ContentReport report, string what, float fallback)
    {
        // NaN as the fallback tells an unreadable value from a number that was really written.
        // Such a value returns the caller's fallback with no further problem added here.
        float v = YamlContent.Float(node, file, report, float.NaN);
        if (float.IsNaN(v))
        {
            return fallback;
        }

        if (v <= 0)
        {
            YamlContent.Problem(report, file, node, $"{what} must be above 0, got {v}");
            return fallback;
        }

        return v;
    }

    /// <summary>
    /// Works like Positive but lets 0 through, which attack, decay, start times and rests need.
    /// </summary>
    private static float NonNegative(YamlNode node, string file, ContentReport report, string what, float fallback)
    {
        float v = YamlContent.Float(node, file, report, float.NaN);
        if (float.IsNaN(v))
        {
            return fallback;
        }

        if (v < 0)
        {
            YamlContent.Problem(report, file, node, $"{what} must not be below 0, got {v}");
            return fallback;
        }

        return v;
    }
}
