/*
 * Stands in for real audio output in the sound tests by noting what was asked to play, in call
 * order. Pan, looping and later changes to a voice are not kept, so a recorded volume is the one a
 * sound started with.
 */
using Pottlewick.Engine.Audio;

namespace Pottlewick.Game.Tests.Audio;

/// <summary>Remembers every sound started (voice, clip, volume); clips last <see cref="Length"/> seconds unless unknown.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public List<(int Voice, string Clip, float Volume)> Started { get; } = [];

    public float Length { get; set; } = 1f;

    public bool IsAudible => true;

    public void Forget(string clip) => _missing.Add(clip);

    /// <summary>
    /// A forgotten clip reports length 0, which is how a test makes a load fail.
    /// </summary>
    public float ClipLength(string clip) => _missing.Contains(clip) ? 0 : Length;

    public void Start(int voice, string clip, float volume, float pan, bool loop) => Started.Add((voice, clip, volume));

    public void SetVolume(int voice, float volume, float pan)
    {
    }

    public void SetPaused(int voice, bool paused)
    {
    }

    public void Stop(int voice)
    {
    }

    /// <summary>
    /// One-shots share the list under voice number 1, so a search by clip finds them as well.
    /// </summary>
    public void PlayOneShot(string clip, float volume) => Started.Add((1, clip, volume));
}
