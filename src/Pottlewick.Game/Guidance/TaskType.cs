namespace Pottlewick.Game.Guidance;

/// <summary>Whether a guided task teaches the loop once (onboarding) or reminds the player when something is neglected.</summary>
public enum TaskType
{
    Onboarding = 0,
    SmartTask = 1,
}
