using System.Numerics;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Audio;

/// <summary>
/// The audio port: one music source, one shared source for interface and pick-up effects, and a small pool of positional
/// sources for sounds in the store. A positional sound takes the first idle source; when all are busy it is dropped
/// (counted in <see cref="DroppedCount"/>), so a burst of coins never cuts off sounds already playing.
/// </summary>
public sealed class AudioMixer
{
    private readonly SoundSource[] _pool;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _master = 1f;

    public AudioMixer(IAudioBackend backend, ILog? log = null, int positionalVoices = 8)
    {
        Backend = backend;
        Log = log ?? NullLog.Instance;
        Music = new SoundSource(this, 0, _musicVolume);
        Effects = new SoundSource(this, 1, _effectsVolume);
        _pool = new SoundSource[Math.Max(1, positionalVoices)];
        for (int i = 0; i < _pool.Length; i++)
        {
            _pool[i] = new SoundSource(this, 2 + i, _effectsVolume);
        }
    }

    public IAudioBackend Backend { get; }

    public ILog Log { get; }

    public SoundSource Music { get; }

    /// <summary>The shared effects source (its volume and pause apply to <see cref="PlayEffect"/> as well).</summary>
    public SoundSource Effects { get; }

    public IReadOnlyList<SoundSource> Positional => _pool;

    /// <summary>Positional sounds dropped because every pool source was busy.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Where the ears are (the player or the camera), for positional volume and pan.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>Distance in metres at which a positional sound fades to silence.</summary>
    public float HearingDistance { get; set; } = 40f;

    public bool IsPaused { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The music setting (0 mutes it).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => Music.CategoryVolume = _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sound-effects setting (0 mutes every effect, positional included).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            Effects.CategoryVolume = _effectsVolume;
            foreach (var s in _pool)
            {
                s.CategoryVolume = _effectsVolume;
            }
        }
    }

    /// <summary>Plays an effect on the shared source; several may overlap.</summary>
    public void PlayEffect(string clip, float volume = 1f)
    {
        if (IsPaused || _effectsVolume <= 0)
        {
            return;
        }

        if (Backend.ClipLength(clip) <= 0)
        {
            Log.Warning($"there is no sound named '{clip}'");
            return;
        }

        Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f) * Effects.Volume * _effectsVolume * _master);
    }

    /// <summary>Plays <paramref name="clip"/> at a point; the source it took, or null when all were busy (dropped).</summary>
    public SoundSource? PlayAt(string clip, Vector3 position, float volume = 1f)
    {
        var s = ClaimIdle();
        if (s is null)
        {
            return null;
        }

        PlayOn(s, clip, position, volume);
        return s.IsPlaying ? s : null;
    }

    /// <summary>
    /// The first idle positional source, or null (counted in <see cref="DroppedCount"/>) when every one is busy. Callers
    /// that decide a source's volume themselves (the game keeps muted sources muted during ads) claim and then
    /// <see cref="PlayOn"/>.
    /// </summary>
    public SoundSource? ClaimIdle()
    {
        for (int i = 0; i < _pool.Length; i++)
        {
            if (!_pool[i].IsPlaying)
            {
                return _pool[i];
            }
        }

        DroppedCount++;
        return null;
    }

    /// <summary>Places <paramref name="source"/> at <paramref name="position"/> (pan and distance fall-off) and plays the clip once.</summary>
    public void PlayOn(SoundSource source, string clip, Vector3 position, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        var d = position - ListenerPosition;
        float fall = Math.Clamp(1f - (d.Length() / MathF.Max(1e-3f, HearingDistance)), 0f, 1f);
        source.Pan = Math.Clamp(d.X / MathF.Max(1e-3f, HearingDistance), -1f, 1f);
        source.Play(clip, loop: false, volume * fall);
    }

    /// <summary>Pauses or resumes everything (the app went to the background).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        SetPaused(Music, paused);
        SetPaused(Effects, paused);
        foreach (var s in _pool)
        {
            SetPaused(s, paused);
        }
    }

    /// <summary>Advances fades and play time by <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        Music.Advance(unscaledDelta);
        Effects.Advance(unscaledDelta);
        for (int i = 0; i < _pool.Length; i++)
        {
            _pool[i].Advance(unscaledDelta);
        }
    }

    private void SetPaused(SoundSource s, bool paused)
    {
        if (s.IsPlaying && !s.IsPaused)
        {
            Backend.SetPaused(s.Voice, paused);
        }
    }
}
