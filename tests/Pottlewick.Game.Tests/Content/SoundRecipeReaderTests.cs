/*
 * Covers the path from recipe text to samples: SoundRecipeReader parses clips into recipes of
 * timed tones, and SoundSynth renders a recipe to 16-bit samples. The shipped recipes are checked
 * against the names SoundManager holds, and short texts pin down sequences, error positions and
 * what is kept after an error.
 */
using Pottlewick.Game.Audio;
using Pottlewick.Game.Content;

namespace Pottlewick.Game.Tests.Content;

public sealed class SoundRecipeReaderTests
{
    [Fact]
    public void The_shipped_recipes_read_cleanly_and_give_every_clip_the_game_asks_for()
    {
        var report = new ContentReport();
        var recipes = SoundRecipeReader.ReadFile(Path.Combine(ContentLocator.Find()!, SoundRecipeReader.FileName), report);

        Assert.Empty(report.Problems);
        var names = recipes.Select(r => r.Name).ToHashSet();
        var sound = new SoundManager(new Engine.Audio.AudioMixer(new Engine.Audio.SilentAudioBackend()), null);
        // Names come from the SoundManager's own members where it has them, so renaming a clip
        // there without renaming its recipe fails here. The last four are plain literals and must
        // be kept in step by hand.
        string[] asked =
        [
            sound.tapSound, sound.tapCancelSound, sound.unlockSFX, sound.unlockWorkerSFX, sound.upgradeWorkerSFX, sound.factoryUpgradeSFX,
            sound.storeTileUnlockSFX, sound.carDrivingSFX, sound.boxPickUpSFX, sound.carHonkSFX, sound.cashierKaChingSFX, sound.boxPopUpSFX,
            sound.music, .. sound.cashBurstSFXList, "pickup", "drop", "coin", "click",
        ];
        Assert.All(asked, a => Assert.Contains(a, names));
        Assert.True(recipes.Single(r => r.Name == "music").Loop);
    }

    [Fact]
    public void A_sequence_gives_one_tone_per_note_and_a_loop_as_long_as_its_beats()
    {
        var recipes = SoundRecipeReader.Read("""
            clips:
              bed:
                loop: true
                sequence: { beat: 0.5, hold: 2, notes: [ 220, 0, 330 ] }
            """, "a.yaml", new ContentReport());

        var bed = Assert.Single(recipes);
        // Three notes of 0.5 make 1.5. The note 0 is a rest that takes up its beat but gives no
        // tone, so 330 starts at 1. A hold of 2 beats makes each tone 1 long, so the last one runs
        // past the clip's end without lengthening it.
        Assert.Equal(1.5f, bed.Length);
        Assert.Equal([0f, 1f], bed.Tones.Select(t => t.At));
        Assert.All(bed.Tones, t => Assert.Equal(1f, t.Length));
    }

    /// <summary>
    /// The last case checks only the file name, since the position of a syntax error comes from the
    /// YAML parser.
    /// </summary>
    [Theory]
    [InlineData("clips:\n  a:\n    tones:\n      - { hz: 440 }\n", "a.yaml:4:9: clip 'a': a tone needs hz and length above 0")]
    [InlineData("clips:\n  a:\n    tones:\n      - { hz: 440, length: 0.1, wave: saw }\n", "a.yaml:4:39: clip 'a': unknown wave 'saw'")]
    [InlineData("clips:\n  a:\n    tones:\n      - { hz: -3, length: 0.1 }\n", "a.yaml:4:15: clip 'a' hz must be above 0")]
    [InlineData("clips:\n  a:\n    tone: []\n", "a.yaml:3:5: clip 'a': unknown key 'tone'")]
    [InlineData("sounds: {}\n", "a.yaml:1:1: unknown key 'sounds' (expected clips)")]
    [InlineData("clips: [1\n", "a.yaml:")]
    public void Each_problem_is_reported_at_its_file_line_and_column(string yaml, string problem)
    {
        var report = new ContentReport();

        SoundRecipeReader.Read(yaml, "a.yaml", report);

        Assert.Contains(report.Problems, p => p.ToString()!.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_tone_is_left_out_and_the_rest_of_the_clip_kept()
    {
        var report = new ContentReport();
        var recipes = SoundRecipeReader.Read("clips:\n  a:\n    tones:\n      - { hz: 440, length: 0.2 }\n      - { hz: 0, length: 0.2 }\n", "a.yaml", report);

        // The tone with hz 0 is dropped and the 440 one stays. Only in a sequence does 0 stand for
        // a rest.
        Assert.Single(Assert.Single(recipes).Tones);
        Assert.NotEmpty(report.Problems);
    }

    [Fact]
    public void Rendering_fills_the_clip_length_stays_under_full_scale_and_is_the_same_each_time()
    {
        var recipes = SoundRecipeReader.ReadFile(Path.Combine(ContentLocator.Find()!, SoundRecipeReader.FileName), new ContentReport());
        foreach (var recipe in recipes)
        {
            var pcm = SoundSynth.Render(recipe);
            Assert.Equal((int)(recipe.Length * SoundSynth.SampleRate), pcm.Length);
            // Widened to int first, because Math.Abs throws on short.MinValue. The threshold
            // proves that the clip is audible and not just filled with zeros.
            Assert.Contains(pcm, s => Math.Abs((int)s) > 1000);
            // A sample at either limit of short would suggest clipping.
            Assert.DoesNotContain(pcm, s => s == short.MinValue || s == short.MaxValue);
            Assert.Equal(pcm, SoundSynth.Render(recipe));
        }
    }
}
