namespace Pottlewick.Game.Events;

/// <summary>What a seasonal event's prize gives: cash, or the event's hat.</summary>
public enum PrizeType
{
    Cash = 0,
    Hat = 1,
}

/// <summary>The seasons an event (and its hat) belongs to.</summary>
public enum PrizeSeason
{
    Valentine = 0,
    Easter = 1,
}
