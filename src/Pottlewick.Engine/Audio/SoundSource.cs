using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Audio;

/// <summary>
/// One voice: plays a clip (once or looping), with its own volume, a fade towards a target, and pause. It keeps its own
/// play time, so "is it busy" is the same with or without a sound device.
/// </summary>
public sealed class SoundSource
{
    private readonly AudioMixer _mixer;
    private float _fadeTarget;
    private float _fadeRate;
    private bool _stopAfterFade;
    private float _elapsed;
    private float _length;

    internal SoundSource(AudioMixer mixer, int voice, float categoryVolume)
    {
        _mixer = mixer;
        Voice = voice;
        CategoryVolume = categoryVolume;
    }

    public int Voice { get; }

    public string? Clip { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>This source's volume 0…1 (fades move it).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Stereo position −1…1 (positional sources set it from the listener).</summary>
    public float Pan { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playing (paused counts as busy too) and not yet at the end of a one-shot clip.</summary>
    public bool IsPlaying => Clip is not null;

    internal float CategoryVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/> from the beginning; an unknown clip is logged and nothing plays.</summary>
    public void Play(string clip, bool loop = false, float volume = 1f)
    {
        float length = _mixer.Backend.ClipLength(clip);
        if (length <= 0)
        {
            _mixer.Log.Warning($"there is no sound named '{clip}'");
            return;
        }

        Clip = clip;
        Loop = loop;
        Volume = Math.Clamp(volume, 0f, 1f);
        _length = length;
        _elapsed = 0;
        _fadeRate = 0;
        IsPaused = false;
        _mixer.Backend.Start(Voice, clip, EffectiveVolume, Pan, loop);
    }

    public void Stop()
    {
        if (Clip is null)
        {
            return;
        }

        Clip = null;
        _fadeRate = 0;
        IsPaused = false;
        _mixer.Backend.Stop(Voice);
    }

    public void Pause()
    {
        if (Clip is not null && !IsPaused)
        {
            IsPaused = true;
            _mixer.Backend.SetPaused(Voice, true);
        }
    }

    public void Resume()
    {
        if (Clip is not null && IsPaused)
        {
            IsPaused = false;
            _mixer.Backend.SetPaused(Voice, false);
        }
    }

    /// <summary>Moves the volume to <paramref name="target"/> over <paramref name="seconds"/> (real time); optionally stops at the end.</summary>
    public void FadeTo(float target, float seconds, bool stopAtEnd = false)
    {
        _fadeTarget = Math.Clamp(target, 0f, 1f);
        _stopAfterFade = stopAtEnd;
        if (seconds <= 0)
        {
            Volume = _fadeTarget;
            _fadeRate = 0;
            FinishFade();
            return;
        }

        _fadeRate = MathF.Abs(_fadeTarget - Volume) / seconds;
        if (_fadeRate == 0)
        {
            FinishFade();
        }
    }

    internal float EffectiveVolume => Volume * CategoryVolume * _mixer.MasterVolume;

    internal void Advance(float dt)
    {
        if (Clip is null || IsPaused || _mixer.IsPaused)
        {
            return;
        }

        if (_fadeRate > 0)
        {
            float step = _fadeRate * dt;
            Volume = Volume < _fadeTarget ? MathF.Min(_fadeTarget, Volume + step) : MathF.Max(_fadeTarget, Volume - step);
            if (Volume == _fadeTarget)
            {
                _fadeRate = 0;
                FinishFade();
            }
        }

        if (Clip is null)
        {
            return;
        }

        _mixer.Backend.SetVolume(Voice, EffectiveVolume, Pan);
        _elapsed += dt;
        if (!Loop && _elapsed >= _length)
        {
            Clip = null;
        }
    }

    private void FinishFade()
    {
        if (_stopAfterFade)
        {
            _stopAfterFade = false;
            Stop();
        }
    }
}
