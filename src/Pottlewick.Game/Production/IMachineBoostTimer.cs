namespace Pottlewick.Game.Production;

/// <summary>Whoever runs the machine booster: a producer unlocked while it runs joins it for the rest of its time.</summary>
public interface IMachineBoostTimer
{
    /// <summary>Seconds the machine booster still runs; 0 or less when it is off.</summary>
    float GetMachineBoostRemaining();
}
