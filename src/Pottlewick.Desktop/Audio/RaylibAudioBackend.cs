using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Audio;
using Raylib_cs;

namespace Pottlewick.Desktop.Audio;

/// <summary>
/// Plays the clips synthesised from content/audio.yaml through raylib. Each voice gets its own alias of a clip's sound so voices never cut each
/// other off. Where no audio device opens (servers, CI) the window uses <see cref="SilentAudioBackend"/> instead.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<string, (Sound Sound, float Length)> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Sound> _voices = [];
    private readonly Dictionary<int, bool> _looping = [];
    private readonly List<Sound> _oneShots = [];
    private int _nextOneShot;

    private RaylibAudioBackend()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the audio device and makes the clips from their recipes; null (with the reason logged once) when there is no device.</summary>
    public static RaylibAudioBackend? TryOpen(ILog log, IReadOnlyList<SoundRecipe> recipes)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no audio device could be opened; the game runs silent");
            return null;
        }

        var backend = new RaylibAudioBackend();
        foreach (var recipe in recipes)
        {
            backend.Add(recipe.Name, SoundSynth.Render(recipe));
        }

        return backend;
    }

    public float ClipLength(string clip) => _clips.TryGetValue(clip, out var c) ? c.Length : 0;

    public void Start(int voice, string clip, float volume, float pan, bool loop)
    {
        Stop(voice);
        if (!_clips.TryGetValue(clip, out var c))
        {
            return;
        }

        var s = Raylib.LoadSoundAlias(c.Sound);
        _voices[voice] = s;
        _looping[voice] = loop;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPan(s, 0.5f - (pan * 0.5f));
        Raylib.PlaySound(s);
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var s))
        {
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPan(s, 0.5f - (pan * 0.5f));

            // raylib sounds do not loop by themselves; restart a looping voice when it runs out.
            if (_looping.TryGetValue(voice, out bool loop) && loop && !Raylib.IsSoundPlaying(s))
            {
                Raylib.PlaySound(s);
            }
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var s))
        {
            if (paused)
            {
                Raylib.PauseSound(s);
            }
            else
            {
                Raylib.ResumeSound(s);
            }
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var s))
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }

        _looping.Remove(voice);
    }

    public void PlayOneShot(string clip, float volume)
    {
        if (!_clips.TryGetValue(clip, out var c))
        {
            return;
        }

        // A small ring of aliases lets the same effect overlap itself.
        const int Ring = 8;
        if (_oneShots.Count < Ring)
        {
            _oneShots.Add(default);
        }

        int slot = _nextOneShot++ % Ring;
        var old = _oneShots[slot];
        if (old.FrameCount != 0)
        {
            Raylib.StopSound(old);
            Raylib.UnloadSoundAlias(old);
        }

        var s = Raylib.LoadSoundAlias(c.Sound);
        _oneShots[slot] = s;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        foreach (var v in new List<int>(_voices.Keys))
        {
            Stop(v);
        }

        foreach (var s in _oneShots)
        {
            if (s.FrameCount != 0)
            {
                Raylib.UnloadSoundAlias(s);
            }
        }

        foreach (var c in _clips.Values)
        {
            Raylib.UnloadSound(c.Sound);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Add(string name, short[] pcm)
    {
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };

            // LoadSoundFromWave copies the samples, so the pinned array may go afterwards.
            var sound = Raylib.LoadSoundFromWave(wave);
            _clips[name] = (sound, pcm.Length / (float)SoundSynth.SampleRate);
        }
    }
}
