using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// Base of every interactive fixture of a store (mats, producers, shelves, counters, tables, carriers,
/// customers, store tiles). Unlock mats bring fixtures into play and carriers drive fill-up mats only
/// through these operations, so a mat never needs to know what it unlocks. Every base version does
/// nothing or answers false.
/// </summary>
public abstract class MasterController : SceneComponent
{
    /// <summary>Mirror of the fixture's own unlocked flag, set when its save is loaded and when it is activated.</summary>
    public bool masterIsUnlocked;

    /// <summary>Mirror of an unlock mat's completed flag: its job is done and it stays off.</summary>
    public bool masterIsCompletedAndShouldBeTurnedOff;

    /// <summary>Cached zero vector for scale-to-zero tweens.</summary>
    public Vector3 VectorZero = Vector3.Zero;

    public virtual bool GetMatIsUnlocked() => false;

    /// <summary>The unlock sound at the fixture.</summary>
    public void PlayUnlockSFX() => Pottlewick.Game.Audio.SoundManager.PlayUnlockSfx(Object.Position);

    public virtual bool GetMatIsCompletedAndShouldBeTurnedOff() => false;

    /// <summary>Brings the fixture into play after <paramref name="anyDelay"/> seconds; <paramref name="theActivator"/> is the unlock mat that paid for it.</summary>
    public virtual void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
    }

    /// <summary>Tells a worker where to wait when idle (the unlock mat's position).</summary>
    public virtual void SetWorkerRestArea(SceneObject matTansform)
    {
    }

    /// <summary>The price of the unlock mat that activates this fixture; worker upgrade prices derive from it.</summary>
    public virtual void UpdateUpgradePrice(int price)
    {
    }

    /// <summary>A carrier stepped on this fill-up fixture: start its timer.</summary>
    public virtual void StartCountingUp()
    {
    }

    /// <summary>The carrier stepped off: reset the timer.</summary>
    public virtual void ResetCounter()
    {
    }

    public virtual void SteppedOnMatFillUp()
    {
    }

    public virtual void SteppedAwayFromMatFillUp()
    {
    }
}
