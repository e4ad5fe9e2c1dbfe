/*
 * Runs a small store with a real SoundManager over a recording backend and checks which clips its
 * counter sets off. The counter reaches the manager through static state, so that state is cleared
 * before and after the test.
 */
using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Audio;

/// <summary>The store's fixtures ask the sound manager for their cues.</summary>
public sealed class GameSoundCueTests : IDisposable
{
    private readonly RecordingAudioBackend _backend = new();

    public GameSoundCueTests() => SoundManager.Clear();

    public void Dispose() => SoundManager.Clear();

    [Fact]
    public void A_payment_rings_the_till_and_an_unlocked_counter_plays_the_unlock_sound()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", new Vector3(4, 0, 0), unlocked: false));
        // A load time of zero keeps the wait for first-use clips out of the test.
        var sound = SoundManager.Create(new AudioMixer(_backend, store.Log, 5), preferences: null, store.Log, loadSeconds: 0f);
        // As a system of the scene, the manager advances whenever the store is stepped, which lets
        // the requested unlock clip finish loading during the half second below.
        store.Scene.AddSystem(sound);
        var counter = store.Scene.Find("Counter")!.GetComponent<CashierController>()!;

        counter.ActivateObject(null, 0);
        store.StepSeconds(0.5);
        store.Pay(counter, 5, new Vector3(4, 0, 2));

        Assert.Single(_backend.Started, s => s.Clip == "unlock");
        Assert.Single(_backend.Started, s => s.Clip == "register");
    }
}
