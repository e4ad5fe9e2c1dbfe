namespace Pottlewick.Game.Persistence;

/// <summary>
/// Fans the store-wide boosters out to the fixtures of the registry: the cash booster's look on every
/// unlocked counter, and the machine booster on every unlocked producer, whose end it remembers so that a
/// producer unlocked while it runs joins it for the rest of its time.
/// </summary>
public sealed class StoreBoosters(FixtureRegistry registry)
{
    private double _machineBoostEndsAt;

    /// <summary>Every unlocked counter starts its booster look for <paramref name="inputDuration"/> seconds.</summary>
    public void ActivateCashierBoostParticle(float inputDuration)
    {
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
        foreach (var c in registry.cashierDeskList)
        {
            if (c.isUnlocked)
            {
                c.ResumeToNormal();
            }
        }
    }

    /// <summary>Speeds every unlocked producer up from <paramref name="now"/> for <paramref name="duration"/> seconds.</summary>
    public void SpeedUpAllFactoryBy(float amount, float duration, double now)
    {
        _machineBoostEndsAt = now + duration;
        foreach (var f in registry.factoryUnlockedList)
        {
            f.SpeedUpFactoryBy(amount, duration);
        }
    }

    /// <summary>Seconds the machine booster still runs at <paramref name="now"/>; 0 or less when it is off.</summary>
    public float GetMachineBoostRemaining(double now) => (float)(_machineBoostEndsAt - now);
}
