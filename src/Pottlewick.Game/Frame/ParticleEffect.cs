using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// A one-shot particle effect (a puff, confetti): it plays for <see cref="duration"/> seconds and then
/// switches its object off, which hands it back to its pool. The window draws a playing effect from its
/// object's look, growing and fading it by <see cref="NormalizedTime"/>; headless runs only keep the time.
/// </summary>
public sealed class ParticleEffect : SceneComponent
{
    /// <summary>Seconds one play lasts.</summary>
    [Setting]
    public float duration { get; init; } = 1f;

    /// <summary>Switch the object off when a play ends (true for every pooled effect).</summary>
    public bool deactivateWhenFinished = true;

    private float _elapsed;

    /// <summary>Emitting and ticking towards its end.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Particles are out (from a play that has not been cleared).</summary>
    public bool hasParticles { get; private set; }

    /// <summary>How far through the play it is, 0 … 1.</summary>
    public float NormalizedTime => duration > 0 ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;

    /// <summary>Starts a play from its beginning.</summary>
    public void Play()
    {
        _elapsed = 0;
        isPlaying = true;
        hasParticles = true;
    }

    /// <summary>Stops emitting; the particles out stay until cleared.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Removes the particles out.</summary>
    public void Clear()
    {
        _elapsed = 0;
        hasParticles = false;
    }

    protected override void OnTick()
    {
        if (!isPlaying)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_elapsed + 1e-6f < duration)
        {
            return;
        }

        isPlaying = false;
        hasParticles = false;
        if (deactivateWhenFinished)
        {
            Object.SetActive(false);
        }
    }
}
