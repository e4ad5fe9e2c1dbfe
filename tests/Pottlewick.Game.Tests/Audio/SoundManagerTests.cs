/*
 * Checks the volumes, muting, pausing, loading and stored settings of the SoundManager. Its play
 * methods are static and act on one shared instance, which passes sounds through an AudioMixer to
 * a backend that records them. Tests set preferences first, then call Start, then make requests
 * and read the recording. Time moves only by hand: the manager's Advance finishes loads, and the
 * mixer's Advance, called by Step, runs the music fade.
 */
using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own folder, so stored settings cannot pass
    /// from one test to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-sound-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAudioBackend _backend = new();
    private readonly MemoryLog _log = new();
    private readonly PreferenceStore _prefs;
    private readonly AudioMixer _mixer;

    public SoundManagerTests()
    {
        Directory.CreateDirectory(_dir);
        _prefs = new PreferenceStore(_dir, NullLog.Instance);
        _mixer = new AudioMixer(_backend, _log, positionalVoices: 5);
        // Create returns an existing instance if there is one, so without this a test could get a
        // manager tied to another test's mixer and preferences.
        SoundManager.Clear();
    }

    public void Dispose()
    {
        SoundManager.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void At_effects_volume_a_half_the_register_plays_at_a_quarter_and_a_pick_up_at_a_half()
    {
        // Set before Start so that the manager has the stored volume from its creation.
        _prefs.SetFloat("SFXVolume", 0.5f);
        Start();

        SoundManager.PlayCashierKaChing(Vector3.Zero);
        SoundManager.PlaySfxInArray("pickup", Vector3.Zero, 1f);

        Assert.Equal(0.25f, Volume("register"), 3);
        Assert.Equal(0.5f, Volume("pickup"), 3);
    }

    [Fact]
    public void Interface_effects_take_their_factor_times_the_effects_volume_once()
    {
        _prefs.SetFloat("SFXVolume", 0.5f);
        var sound = Start();
        sound.tapSFXVolume = 0.6f;

        SoundManager.PlayTapSfx();

        // 0.6 * 0.5 = 0.3. Applying the effects volume twice would give 0.15.
        Assert.Equal(0.3f, Volume("tap"), 3);
    }

    [Fact]
    public void With_every_pool_source_busy_another_gameplay_effect_is_dropped()
    {
        Start();
        // Takes the mixer's five positional voices. The recorded clips last one second and the
        // mixer is not advanced, so no voice comes free for the honk.
        for (int i = 0; i < 5; i++)
        {
            SoundManager.PlayBoxPopUpSfx(Vector3.Zero);
        }

        SoundManager.PlayCarHonkSFX(Vector3.Zero);

        Assert.Equal(5, Count("box-pop"));
        Assert.Equal(0, Count("car-honk"));
        Assert.Equal(1, _mixer.DroppedCount);
    }

    [Fact]
    public void Two_unlock_requests_during_the_load_give_one_sound_when_it_finishes()
    {
        Start(loadSeconds: 0.2f);

        SoundManager.PlayUnlockSfx(Vector3.Zero);
        // Halfway through the 0.2 s load, so the second request arrives while the first is still
        // waiting. At 0.25 s in total the two come out as one sound, and a request after that
        // plays at once.
        SoundManager.Instance!.Advance(0.1f);
        SoundManager.PlayUnlockSfx(Vector3.Zero);
        Assert.Equal(0, Count("unlock"));

        SoundManager.Instance.Advance(0.15f);
        Assert.Equal(1, Count("unlock"));

        SoundManager.PlayUnlockSfx(Vector3.Zero);
        Assert.Equal(2, Count("unlock"));
    }

    [Fact]
    public void A_first_use_sound_that_fails_to_load_logs_the_operation_and_stays_silent()
    {
        // The clip now reports length 0, which the manager treats as a failed load.
        _backend.Forget("tile-unlock");
        Start(loadSeconds: 0f);

        SoundManager.PlayStoreTileUnlockSfx(Vector3.Zero);
        SoundManager.Instance!.Advance(0.02f);

        Assert.Equal(0, Count("tile-unlock"));
        // The message begins with the name of the method that asked for the sound, so the log
        // tells which effect is missing.
        Assert.Contains(_log.Lines, e => e.Message.StartsWith("PlayStoreTileUnlockSfx ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_music_slider_at_zero_switches_music_off_and_stores_it()
    {
        Start();

        SoundManager.ChangeMusicVolumeTo(0f, isMenu: true);
        SoundManager.ApplyMusicAndSfxVolume();

        Assert.False(SoundManager.Instance!.IsMusicOn);
        // The fallback passed to each read is the opposite of the expected value, so a setting
        // that was never stored fails the test.
        Assert.False(_prefs.GetBool("MusicOnPref", true));
        Assert.Equal(0f, _prefs.GetFloat("MusicVolume", 1f));
        Assert.True(_prefs.GetBool("SfxOnPref", false));
    }

    [Fact]
    public void Menu_mode_silences_gameplay_effects_but_not_the_cash_burst_or_menu_effects()
    {
        Start();
        SoundManager.GameIsInMenuMode();

        SoundManager.PlayCashierKaChing(Vector3.Zero);
        SoundManager.PlayUnlockWorker(Vector3.Zero);
        SoundManager.PlayBoxPickUpSfx(Vector3.Zero);
        SoundManager.PlayCarDrivingAway(Vector3.Zero);
        SoundManager.PlaySfxInArray("pickup", Vector3.Zero, 1f);
        SoundManager.PlayCashBurst(Vector3.Zero, 0);
        SoundManager.PlaySfxMenuInArray("coin", Vector3.Zero, 1f);
        SoundManager.PlayTapSfx();

        // Compares the whole list, so the five gameplay effects must not have started even
        // silently. Music is absent too, because nothing here advances the manager past its load
        // time.
        Assert.Equal(["cash-burst-1", "coin", "tap"], _backend.Started.ConvertAll(s => s.Clip));
        Assert.True(SoundManager.MenuMode());
    }

    /// <summary>
    /// The index is held within the list of three clips, whose names count from 1: index 2 is the
    /// third clip, 9 falls back to it and -1 becomes the first.
    /// </summary>
    [Theory]
    [InlineData(0, "cash-burst-1")]
    [InlineData(2, "cash-burst-3")]
    [InlineData(9, "cash-burst-3")]
    [InlineData(-1, "cash-burst-1")]
    public void The_cash_burst_picks_its_size_step_and_the_last_one_beyond_the_list(int index, string clip)
    {
        Start();
        SoundManager.PlayCashBurst(Vector3.Zero, index);
        Assert.Equal(clip, Assert.Single(_backend.Started).Clip);
    }

    [Fact]
    public void An_empty_cash_burst_list_plays_nothing_instead_of_failing()
    {
        // With no clips there is no valid index to fall back to, so the empty list has to be
        // handled before one is picked.
        Start().cashBurstSFXList = [];
        SoundManager.PlayCashBurst(Vector3.Zero, 3);
        Assert.Empty(_backend.Started);
    }

    [Fact]
    public void During_an_ad_shared_and_positional_effects_are_muted()
    {
        Start();
        SoundManager.MuteSfxForAds();

        SoundManager.PlayTapSfx();
        SoundManager.PlayUpgradeSFX(Vector3.Zero);
        SoundManager.PlayCashierKaChing(Vector3.Zero);

        // A muted effect may still reach the backend as long as its volume is zero, so this looks
        // at volumes and not at an empty list.
        Assert.DoesNotContain(_backend.Started, s => s.Volume > 0);

        SoundManager.UnmuteSfxForAds();
        SoundManager.PlayTapSfx();
        Assert.Equal(1f, Volume("tap"), 3);
    }

    [Fact]
    public void An_ad_closed_while_a_screen_is_open_leaves_effects_muted_until_an_effect_sets_its_volume()
    {
        Start();
        SoundManager.GameIsInMenuMode();
        SoundManager.MuteSfxForAds();
        SoundManager.UnmuteSfxForAds();

        // In menu mode, ending the ad does not bring the positional voices back up. The next
        // effect does that for the voice it uses, by setting its own volume.
        Assert.All(_mixer.Positional, s => Assert.Equal(0f, s.Volume));

        SoundManager.PlaySfxMenuInArray("coin", Vector3.Zero, 1f);
        Assert.Equal(1f, Volume("coin"), 3);
    }

    [Fact]
    public void Effects_switched_off_play_nothing_and_the_switch_is_stored()
    {
        Start();
        SoundManager.ChangeSfxStatus();

        SoundManager.PlayTapSfx();
        SoundManager.PlayCashBurst(Vector3.Zero, 0);

        Assert.Empty(_backend.Started);
        // The switch is flipped from its starting state of on, and the fallback of true shows that
        // the false was really stored.
        Assert.False(_prefs.GetBool("SfxOnPref", true));
    }

    [Fact]
    public void Music_starts_on_creation_and_fades_down_in_menu_mode_and_back_in_play()
    {
        _prefs.SetFloat("MusicVolume", 0.5f);
        Start(loadSeconds: 0f);
        // Even with a load time of zero, the music needs one advance of the manager to begin.
        SoundManager.Instance!.Advance(0.02f);
        Assert.True(_mixer.Music.IsPlaying);
        Assert.Equal(0.5f, _mixer.Music.Volume, 3);

        SoundManager.GameIsInMenuMode();
        // The fade belongs to the mixer, so the mixer is stepped and not the manager. 0.6 s has to
        // be enough to finish it in either direction.
        Step(0.6f);
        Assert.Equal(0.4f, _mixer.Music.Volume, 3);

        SoundManager.GameIsInGameplayMode();
        Step(0.6f);
        Assert.Equal(0.5f, _mixer.Music.Volume, 3);
    }

    [Fact]
    public void Music_paused_by_the_game_resumes_only_after_that_pause()
    {
        Start(loadSeconds: 0f);
        SoundManager.Instance!.Advance(0.02f);

        // Resuming with no pause before it must do no harm, so this is tried before the real pause
        // and resume.
        SoundManager.ResumeMusic();
        Assert.False(_mixer.Music.IsPaused);
        SoundManager.PauseMusic();
        Assert.True(_mixer.Music.IsPaused);
        SoundManager.ResumeMusic();
        Assert.False(_mixer.Music.IsPaused);
    }

    [Fact]
    public void Pausing_the_game_pauses_the_music_and_mutes_effects_until_it_resumes()
    {
        Start(loadSeconds: 0f);
        SoundManager.Instance!.Advance(0.02f);

        GameManager.PauseGame();
        SoundManager.PlayTapSfx();
        Assert.True(_mixer.Music.IsPaused);
        // Unlike during an ad, the effect must not reach the backend at all while the game is
        // paused.
        Assert.DoesNotContain(_backend.Started, s => s.Clip == "tap");

        GameManager.ResumeGame();
        SoundManager.PlayTapSfx();
        Assert.False(_mixer.Music.IsPaused);
        Assert.Equal(1f, Volume("tap"), 3);
    }

    [Fact]
    public void A_second_manager_leaves_the_first_as_the_instance()
    {
        var first = Start();
        // Create hands back the first manager and ignores the new mixer.
        var second = SoundManager.Create(new AudioMixer(new SilentAudioBackend()), _prefs);
        Assert.Same(first, second);
        Assert.Same(first, SoundManager.Instance);
    }

    private SoundManager Start(float loadSeconds = 0.1f) => SoundManager.Create(_mixer, _prefs, _log, loadSeconds);

    private void Step(float seconds)
    {
        // Advances in frames of 1/60 s and not in one jump, so the fade is worked out over many
        // small steps as in play.
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            _mixer.Advance(1f / 60f);
        }
    }

    /// <summary>
    /// Takes the latest start of the clip, which matters when a test plays it twice. A clip that
    /// never started gives the default tuple and so a volume of 0.
    /// </summary>
    private float Volume(string clip) => _backend.Started.FindLast(s => s.Clip == clip).Volume;

    private int Count(string clip) => _backend.Started.FindAll(s => s.Clip == clip).Count;
}
