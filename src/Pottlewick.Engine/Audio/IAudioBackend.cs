namespace Pottlewick.Engine.Audio;

/// <summary>
/// The sound device, as the mixer drives it: numbered voices that play named clips. The window fills it with raylib;
/// headless runs and machines without a device use <see cref="SilentAudioBackend"/>. Volumes are 0…1, pan −1 (left) … 1.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when sound cannot be heard (no device); the mixer still keeps time so the game behaves the same.</summary>
    bool IsAudible { get; }

    /// <summary>The clip's length in seconds, or 0 when no clip has that name.</summary>
    float ClipLength(string clip);

    void Start(int voice, string clip, float volume, float pan, bool loop);

    void SetVolume(int voice, float volume, float pan);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>A fire-and-forget effect that may overlap others of the same clip.</summary>
    void PlayOneShot(string clip, float volume);
}
