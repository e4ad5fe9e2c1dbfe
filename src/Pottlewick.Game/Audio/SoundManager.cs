using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Audio;

/// <summary>
/// The game's music and every sound effect, with the player's switches and volumes. One for the whole run, reached through
/// <see cref="Instance"/> like the services; whoever starts the game hands it the mixer (tests pass one over a recording
/// backend). Interface effects go through the mixer's shared source, effects in the store through its positional pool
/// (first idle source wins, dropped when all are busy), the music through the looping music source. A screen over the
/// store (menu mode) lowers the music and silences gameplay effects; an ad mutes every effect.
/// Add it to the persistent scene as a system so sounds loaded on first use finish loading.
/// </summary>
public sealed class SoundManager : ISceneSystem
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SFXVolume";

    /// <summary>
    /// How long a sound loaded on first use takes to load (real seconds). The window's clips are made at start-up, so it
    /// only waits for the next step; what matters is that requests while a load runs are dropped, not queued.
    /// </summary>
    public const float DefaultLoadSeconds = 0f;

    [ThreadStatic]
    private static SoundManager? t_instance;

    private readonly AudioMixer _mixer;
    private readonly PreferenceStore? _prefs;
    private readonly ILog _log;
    private readonly LazySound _unlock;
    private readonly LazySound _factoryUpgrade;
    private readonly LazySound _storeTileUnlock;
    private readonly LazySound _music;
    private float _musicVolume = 1f;
    private float _sfxVolume = 1f;

    public float menuMusicVolume = 0.8f;
    public float gameMusicVolume = 1f;
    public string tapSound = "tap";
    public float tapSFXVolume = 1f;
    public string tapCancelSound = "cancel";
    public float tapCancelSFXVolume = 1f;
    public float unlockSFXVolume = 1f;
    public string unlockWorkerSFX = "hire";
    public float unlockWorkerSFXVolume = 1f;
    public string upgradeWorkerSFX = "upgrade";
    public float upgradeWorkerSFXVolume = 1f;
    public float factoryUpgradeSFXVolume = 1f;
    public float storeTileUnlockSFXVolume = 1f;
    public string carDrivingSFX = "car-driving";
    public float carDrivingSFXVolume = 1f;
    public string boxPickUpSFX = "box-pickup";
    public float boxPickUpSFXVolume = 1f;
    public string carHonkSFX = "car-honk";
    public float carHonkSFXVolume = 1f;
    public string cashierKaChingSFX = "register";
    public float cashierKaChingSFXVolume = 1f;
    public string boxPopUpSFX = "box-pop";
    public float boxPopUpSFXVolume = 1f;
    public string[] cashBurstSFXList = ["cash-burst-1", "cash-burst-2", "cash-burst-3"];
    public float cashBurstVolume = 1f;
    public bool isAdOn;
    public bool isMainMusicPaused;
    public bool isMenuMode;

    private bool _isSfxOn = true;
    private bool _isMusicOn = true;

    public SoundManager(AudioMixer mixer, PreferenceStore? preferences, ILog? log = null, float loadSeconds = DefaultLoadSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
        _prefs = preferences;
        _log = log ?? mixer.Log;
        LoadSeconds = loadSeconds;
        _unlock = new LazySound("unlock", "PlayUnlockSFX ");
        _factoryUpgrade = new LazySound("factory-upgrade", "PlayFactoryUpgradeSfx ");
        _storeTileUnlock = new LazySound("tile-unlock", "PlayStoreTileUnlockSfx ");
        _music = new LazySound("music", "PlayMusic ");

        // The categories stay at full: this manager sets each source's own volume, so the mixer must not scale again.
        _mixer.MusicVolume = 1f;
        _mixer.EffectsVolume = 1f;
    }

    /// <summary>The one sound manager, or null before the game made it (every play is then silent).</summary>
    public static SoundManager? Instance => t_instance;

    public AudioMixer Mixer => _mixer;

    public float LoadSeconds { get; set; }

    public FrameStage Stage => FrameStage.Camera;

    public string unlockSFX { get => _unlock.Clip; set => _unlock.Reset(value); }

    public string factoryUpgradeSFX { get => _factoryUpgrade.Clip; set => _factoryUpgrade.Reset(value); }

    public string storeTileUnlockSFX { get => _storeTileUnlock.Clip; set => _storeTileUnlock.Reset(value); }

    public string music { get => _music.Clip; set => _music.Reset(value); }

    public float musicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(value, 0f, 1f); }

    public float sfxVolume { get => _sfxVolume; set => _sfxVolume = Math.Clamp(value, 0f, 1f); }

    public bool IsSfxOn => _isSfxOn;

    public bool IsMusicOn => _isMusicOn;

    /// <summary>Makes the manager the <see cref="Instance"/> unless one exists (the second is not used); reads the switches and starts the music.</summary>
    public static SoundManager Create(AudioMixer mixer, PreferenceStore? preferences, ILog? log = null, float loadSeconds = DefaultLoadSeconds)
    {
        if (t_instance is { } existing)
        {
            return existing;
        }

        var manager = new SoundManager(mixer, preferences, log, loadSeconds);
        t_instance = manager;
        manager.UpdateMusicPreference();
        manager.UpdateSfxPreference();
        return manager;
    }

    /// <summary>Forgets the instance (tests, and the app closing).</summary>
    public static void Clear() => t_instance = null;

    public static void PlayTapSfx() => t_instance?.PlayShared(t_instance.tapSound, t_instance.tapSFXVolume);

    public static void PlayCancelSfx() => t_instance?.PlayShared(t_instance.tapCancelSound, t_instance.tapCancelSFXVolume);

    public static void PlayUnlockSfx(Vector3 position) => t_instance?.PlayLazy(t_instance._unlock, t_instance.unlockSFXVolume);

    public static void PlayUpgradeSFX(Vector3 pos) => t_instance?.PlayShared(t_instance.upgradeWorkerSFX, t_instance.upgradeWorkerSFXVolume);

    public static void PlayFactoryUpgradeSfx(Vector3 pos) => t_instance?.PlayLazy(t_instance._factoryUpgrade, t_instance.factoryUpgradeSFXVolume);

    public static void PlayStoreTileUnlockSfx(Vector3 pos) => t_instance?.PlayLazy(t_instance._storeTileUnlock, t_instance.storeTileUnlockSFXVolume);

    public static void PlayUnlockWorker(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.unlockWorkerSFX, m._mixer.ListenerPosition, m._sfxVolume * m.unlockWorkerSFXVolume);
        }
    }

    public static void PlayCashierKaChing(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.cashierKaChingSFX, pos, m._sfxVolume * m.cashierKaChingSFXVolume);
        }
    }

    public static void PlayBoxPopUpSfx(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.boxPopUpSFX, pos, m._sfxVolume * m.boxPopUpSFXVolume);
        }
    }

    public static void PlayCarHonkSFX(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.carHonkSFX, pos, m._sfxVolume * m.carHonkSFXVolume);
        }
    }

    public static void PlayBoxPickUpSfx(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.boxPickUpSFX, pos, m._sfxVolume * m.boxPickUpSFXVolume);
        }
    }

    public static void PlayCarDrivingAway(Vector3 pos)
    {
        if (t_instance is { } m)
        {
            PlaySfxInArray(m.carDrivingSFX, pos, m._sfxVolume * m.carDrivingSFXVolume);
        }
    }

    /// <summary>The reward's cash burst: one sound per size step, the last one for anything larger; nothing when the list is empty.</summary>
    public static void PlayCashBurst(Vector3 pos, int index)
    {
        if (t_instance is not { } m || m.cashBurstSFXList.Length == 0)
        {
            return;
        }

        string clip = m.cashBurstSFXList[Math.Clamp(index, 0, m.cashBurstSFXList.Length - 1)];
        PlaySfxMenuInArray(clip, m._mixer.ListenerPosition, m._sfxVolume * m.cashBurstVolume);
    }

    /// <summary>A gameplay effect at a place in the store; silent in menu mode.</summary>
    public static void PlaySfxInArray(string? clipSfx, Vector3 pos, float volume)
    {
        if (t_instance is { } m && !m.isMenuMode)
        {
            m.PlayPositional(clipSfx, pos, volume);
        }
    }

    /// <summary>A positional effect that still sounds with a screen open (rewards shown over the store).</summary>
    public static void PlaySfxMenuInArray(string? clipSfx, Vector3 pos, float volume) => t_instance?.PlayPositional(clipSfx, pos, volume);

    public static void ChangeMusicStatus() => t_instance?.SetMusicOn(!t_instance._isMusicOn);

    public static void ChangeSfxStatus()
    {
        if (t_instance is { } m)
        {
            SetSFXOn(!m._isSfxOn);
        }
    }

    public static void SetSFXOn(bool input)
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m._isSfxOn = input;
        m._prefs?.SetBool(CONSTANTS.PLAYER_PREFS_SFX, input);
        m.UpdateSfxPreference();
    }

    public static void ChangeMusicVolumeTo(float inputMusicVolume, bool isMenu)
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.musicVolume = inputMusicVolume;
        m._mixer.Music.Volume = m._musicVolume * (isMenu ? m.menuMusicVolume : m.gameMusicVolume);
    }

    public static void ChangeSfxVolumeTo(float inputSfxVolume)
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.sfxVolume = inputSfxVolume;
        if (m._sfxVolume > 0)
        {
            UnmuteSfxForAds();
        }
        else
        {
            MuteSfxForAds();
        }
    }

    /// <summary>Stores both volumes; a volume at zero switches its category off, any other value switches it on.</summary>
    public static void ApplyMusicAndSfxVolume()
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m._prefs?.SetFloat(MusicVolumeKey, m._musicVolume);
        m._prefs?.SetFloat(SfxVolumeKey, m._sfxVolume);
        m.SetMusicOn(!IsZero(m._musicVolume));
        SetSFXOn(!IsZero(m._sfxVolume));
    }

    public static float GetSfxVolumeFromPrefs() => t_instance?._prefs?.GetFloat(SfxVolumeKey, 1f) ?? 1f;

    public static float GetMusicVolumeFromPrefs() => t_instance?._prefs?.GetFloat(MusicVolumeKey, 1f) ?? 1f;

    public static void GameIsInMenuMode()
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.isMenuMode = true;
        if (m._isMusicOn && m._mixer.Music.IsPlaying)
        {
            m._mixer.Music.FadeTo(m._musicVolume * m.menuMusicVolume, 0.5f);
        }
    }

    public static void GameIsInGameplayMode()
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.isMenuMode = false;
        if (m._isMusicOn && m._mixer.Music.IsPlaying)
        {
            m._mixer.Music.FadeTo(m._musicVolume * m.gameMusicVolume, 0.5f);
        }
    }

    /// <summary>A screen is open over the store: the customer manager holds back cars, VIPs and thieves.</summary>
    public static bool MenuMode() => t_instance?.isMenuMode ?? false;

    public static void PauseMusic()
    {
        if (t_instance is { } m && m._mixer.Music.IsPlaying && !m._mixer.Music.IsPaused)
        {
            m._mixer.Music.Pause();
            m.isMainMusicPaused = true;
        }
    }

    public static void ResumeMusic()
    {
        if (t_instance is { } m && m.isMainMusicPaused)
        {
            m.isMainMusicPaused = false;
            m._mixer.Music.Resume();
        }
    }

    public static void MuteSfxForAds()
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.isAdOn = true;
        if (m._isSfxOn)
        {
            m.SetEffectSourceVolumes(0f);
        }
    }

    public static void UnmuteSfxForAds()
    {
        if (t_instance is not { } m)
        {
            return;
        }

        m.isAdOn = false;
        if (m._isSfxOn && !m.isMenuMode)
        {
            m.SetEffectSourceVolumes(m._sfxVolume);
        }
    }

    public void UpdateMusicPreference()
    {
        _isMusicOn = _prefs?.GetBool(CONSTANTS.PLAYER_PREFS_MUSIC, true) ?? true;
        musicVolume = _prefs?.GetFloat(MusicVolumeKey, 1f) ?? 1f;
        if (_isMusicOn)
        {
            PlayMusic();
        }
    }

    public void UpdateSfxPreference()
    {
        _isSfxOn = _prefs?.GetBool(CONSTANTS.PLAYER_PREFS_SFX, true) ?? true;
        sfxVolume = _prefs?.GetFloat(SfxVolumeKey, 1f) ?? 1f;
        SetEffectSourceVolumes(_isSfxOn ? _sfxVolume : 0f);
    }

    public void SetMusicOn(bool shouldPlayMusic)
    {
        if (shouldPlayMusic == _isMusicOn)
        {
            return;
        }

        _isMusicOn = shouldPlayMusic;
        _prefs?.SetBool(CONSTANTS.PLAYER_PREFS_MUSIC, shouldPlayMusic);
        if (shouldPlayMusic)
        {
            _mixer.Music.Volume = menuMusicVolume * _musicVolume;
            PlayMusic();
        }
        else
        {
            _mixer.Music.Volume = 0f;
        }
    }

    /// <summary>Starts the background track when music is on, loading it first if needed.</summary>
    public void PlayMusic()
    {
        if (!_isMusicOn)
        {
            return;
        }

        if (_music.Loaded)
        {
            StartMusic();
        }
        else
        {
            BeginLoad(_music, 0f);
        }
    }

    public void Step(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Advance(scene.Host.Time.UnscaledDeltaTime);
    }

    /// <summary>Moves loads of first-use sounds on by <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        AdvanceLoad(_unlock, unscaledDelta);
        AdvanceLoad(_factoryUpgrade, unscaledDelta);
        AdvanceLoad(_storeTileUnlock, unscaledDelta);
        AdvanceLoad(_music, unscaledDelta);
    }

    private static bool IsZero(float v) => MathF.Abs(v) < 1e-5f;

    private void PlayShared(string? clip, float factor)
    {
        // The ad mute covers the shared source too: a tap during an ad would otherwise reset its volume and be heard.
        if (!_isSfxOn || isAdOn || string.IsNullOrEmpty(clip))
        {
            return;
        }

        _mixer.Effects.Volume = factor * _sfxVolume;
        _mixer.PlayEffect(clip);
    }

    private void PlayLazy(LazySound sound, float factor)
    {
        if (!_isSfxOn)
        {
            return;
        }

        if (sound.Loaded)
        {
            PlayShared(sound.Clip, factor);
            return;
        }

        // A request while the load runs is dropped; the first one plays when the load finishes.
        if (!sound.Loading)
        {
            BeginLoad(sound, factor);
        }
    }

    private void BeginLoad(LazySound sound, float factor)
    {
        if (sound.Loading)
        {
            return;
        }

        sound.Loading = true;
        sound.Remaining = LoadSeconds;
        sound.Factor = factor;
    }

    private void AdvanceLoad(LazySound sound, float dt)
    {
        if (!sound.Loading)
        {
            return;
        }

        sound.Remaining -= dt;
        if (sound.Remaining > 0)
        {
            return;
        }

        sound.Loading = false;
        if (_mixer.Backend.ClipLength(sound.Clip) <= 0)
        {
            _log.Warning($"{sound.Operation}Failed: there is no sound named '{sound.Clip}'");
            return;
        }

        sound.Loaded = true;
        if (ReferenceEquals(sound, _music))
        {
            StartMusic();
        }
        else
        {
            PlayShared(sound.Clip, sound.Factor);
        }
    }

    private void StartMusic()
    {
        if (!_isMusicOn)
        {
            return;
        }

        if (_mixer.Music.Clip != _music.Clip)
        {
            _mixer.Music.Play(_music.Clip, loop: true);
        }

        _mixer.Music.Volume = gameMusicVolume * _musicVolume;
    }

    private void PlayPositional(string? clip, Vector3 pos, float volume)
    {
        if (string.IsNullOrEmpty(clip) || !_isSfxOn)
        {
            return;
        }

        var source = _mixer.ClaimIdle();
        if (source is null)
        {
            return;
        }

        // During an ad the source keeps its muted volume; otherwise the player's effects volume scales the caller's.
        _mixer.PlayOn(source, clip, pos, isAdOn ? source.Volume : _sfxVolume * volume);
    }

    private void SetEffectSourceVolumes(float volume)
    {
        _mixer.Effects.Volume = volume;
        var pool = _mixer.Positional;
        for (int i = 0; i < pool.Count; i++)
        {
            pool[i].Volume = volume;
        }
    }

    private sealed class LazySound(string clip, string operation)
    {
        public string Clip { get; private set; } = clip;

        public string Operation { get; } = operation;

        public bool Loaded { get; set; }

        public bool Loading { get; set; }

        public float Remaining { get; set; }

        public float Factor { get; set; }

        public void Reset(string value)
        {
            Clip = value;
            Loaded = false;
            Loading = false;
        }
    }
}
