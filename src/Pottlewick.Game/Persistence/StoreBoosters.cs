using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// Fans the store-wide boosters out to the fixtures of the registry beside it: the cash booster's look on
/// every unlocked counter, and the machine booster on every unlocked producer, whose end it remembers so
/// that a producer unlocked while it runs joins it for the rest of its time.
/// </summary>
public sealed class StoreBoosters : SceneComponent, IMachineBoostTimer
{
    private double _machineBoostEndsAt;
    private FixtureRegistry? _registry;

    /// <summary>The registry on the same object (the save coordinator puts both there).</summary>
    public FixtureRegistry? Registry
    {
        get => _registry is { IsDestroyed: false } r ? r : _registry = Object.GetComponent<FixtureRegistry>();
        set => _registry = value;
    }

    /// <summary>Every unlocked counter starts its booster look for <paramref name="inputDuration"/> seconds.</summary>
    public void ActivateCashierBoostParticle(float inputDuration)
    {
        if (Registry is not { } registry)
        {
            return;
        }

        foreach (var c in registry.cashierDeskList)
        {
            if (c.isUnlocked)
            {
                c.BoostCashier(inputDuration);
            }
        }
    }

    /// <summary>Every unlocked counter ends its booster look.</summary>
    public void DeactivateCashierBoostParticle()
    {
        if (Registry is not { } registry)
        {
            return;
        }

        foreach (var c in registry.cashierDeskList)
        {
            if (c.isUnlocked)
            {
                c.ResumeToNormal();
            }
        }
    }

    /// <summary>Speeds every unlocked producer up for <paramref name="duration"/> seconds.</summary>
    public void SpeedUpAllFactoryBy(float amount, float duration)
    {
        _machineBoostEndsAt = Time.Time + duration;
        if (Registry is not { } registry)
        {
            return;
        }

        foreach (var f in registry.factoryUnlockedList)
        {
            f.SpeedUpFactoryBy(amount, duration);
        }
    }

    /// <summary>Seconds the machine booster still runs; 0 or less when it is off.</summary>
    public float GetMachineBoostRemaining() => (float)(_machineBoostEndsAt - Time.Time);
}
