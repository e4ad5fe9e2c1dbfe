/*
 * Checks the audio mixer against a silent backend that knows clips only by name and length. Make
 * builds the mixer, backend and log for a test, and time moves only when the test calls Advance,
 * so playback and fades are stepped exactly. The tests cover the pool of positional sources,
 * fading, pausing and unknown clips.
 */
using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Two positional voices unless a test asks otherwise; the coin lasts 0.25 s and the music 4 s.
    /// </summary>
    private static (AudioMixer Mixer, SilentAudioBackend Backend, MemoryLog Log) Make(int voices = 2)
    {
        var backend = new SilentAudioBackend();
        backend.Register("coin", 0.25f);
        backend.Register("music", 4f);
        var log = new MemoryLog();
        return (new AudioMixer(backend, log, voices), backend, log);
    }

    [Fact]
    public void Positional_sounds_take_the_first_idle_source_and_are_dropped_when_all_are_busy()
    {
        var (mixer, _, _) = Make(voices: 2);

        var a = mixer.PlayAt("coin", Vector3.Zero);
        var b = mixer.PlayAt("coin", Vector3.Zero);
        var c = mixer.PlayAt("coin", Vector3.Zero);

        Assert.Same(mixer.Positional[0], a);
        Assert.Same(mixer.Positional[1], b);
        Assert.Null(c);
        Assert.Equal(1, mixer.DroppedCount);

        // 0.3 s outlasts the 0.25 s coin, so both sources are idle again and the first one is
        // reused.
        mixer.Advance(0.3f);
        Assert.Same(mixer.Positional[0], mixer.PlayAt("coin", Vector3.Zero));
    }

    [Fact]
    public void A_fade_reaches_its_target_in_the_given_time_and_can_stop_the_source()
    {
        var (mixer, _, _) = Make();
        mixer.Music.Play("music", loop: true);

        mixer.Music.FadeTo(0, 1f, stopAtEnd: true);
        // Thirty steps of 1/60 s are half of the one-second fade, so the volume has gone from 1 to
        // 0.5.
        for (int i = 0; i < 30; i++)
        {
            mixer.Advance(1f / 60);
        }

        Assert.Equal(0.5f, mixer.Music.Volume, 2);
        Assert.True(mixer.Music.IsPlaying);
        // One step more than the remaining thirty, so rounding in the summed 1/60 s steps cannot
        // leave the fade just short of its end.
        for (int i = 0; i < 31; i++)
        {
            mixer.Advance(1f / 60);
        }

        Assert.False(mixer.Music.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_play_time_and_looping_music_never_ends()
    {
        var (mixer, _, _) = Make();
        mixer.Music.Play("music", loop: true);
        var effect = mixer.PlayAt("coin", Vector3.Zero)!;

        mixer.SetPaused(true);
        // Ten seconds is far longer than the coin, so it can still be playing only if paused time
        // does not count.
        mixer.Advance(10f);
        Assert.True(effect.IsPlaying);

        mixer.SetPaused(false);
        mixer.Advance(10f);
        Assert.False(effect.IsPlaying);
        Assert.True(mixer.Music.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_plays_nothing()
    {
        var (mixer, backend, log) = Make();
        backend.DefaultLength = 0;

        Assert.Null(mixer.PlayAt("missing", Vector3.Zero));
        mixer.PlayEffect("missing");

        Assert.Equal(2, log.Lines.Count(e => e.Message.Contains("'missing'", StringComparison.Ordinal)));
        // An unknown clip is not counted as dropped; that count is for sounds that found every
        // source busy.
        Assert.Equal(0, mixer.DroppedCount);
    }
}
