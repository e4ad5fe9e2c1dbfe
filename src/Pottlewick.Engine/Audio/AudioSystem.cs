using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Audio;

/// <summary>Advances the mixer once per frame in real time, after the camera settles; add it to the persistent scene.</summary>
public sealed class AudioSystem(AudioMixer mixer) : ISceneSystem
{
    public AudioMixer Mixer { get; } = mixer;

    public FrameStage Stage => FrameStage.Camera;

    public void Step(Scene scene) => Mixer.Advance(scene.Host.Time.UnscaledDeltaTime);
}
