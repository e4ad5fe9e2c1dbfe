namespace Pottlewick.Engine.Audio;

/// <summary>Plays nothing, but knows clip lengths so sources go busy and idle exactly as they would with a device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);

    public bool IsAudible => false;

    /// <summary>Length given to clips nobody registered, in seconds.</summary>
    public float DefaultLength { get; set; } = 0.5f;

    public void Register(string clip, float seconds) => _lengths[clip] = seconds;

    public float ClipLength(string clip) => _lengths.TryGetValue(clip, out float s) ? s : DefaultLength;

    public void Start(int voice, string clip, float volume, float pan, bool loop)
    {
    }

    public void SetVolume(int voice, float volume, float pan)
    {
    }

    public void SetPaused(int voice, bool paused)
    {
    }

    public void Stop(int voice)
    {
    }

    public void PlayOneShot(string clip, float volume)
    {
    }
}
