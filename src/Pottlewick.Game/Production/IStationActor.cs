using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// Whoever works a manual station: the shopkeeper standing on its action mat, or a kitchen worker the
/// station was told of (<see cref="FactoryInputManual.KitchenhandIsHere"/>). The station starts and stops
/// the actor's action; the actor's animator (through <see cref="CookingStateFSM"/>) reports each finished
/// pass and each blow back to <see cref="WorkingStation"/>.
/// </summary>
public interface IStationActor
{
    /// <summary>The station whose action the actor plays now, or null.</summary>
    FactoryInputManual? WorkingStation { get; }

    /// <summary>A paused actor starts no cycle (a kitchen worker on a break).</summary>
    bool IsActionPaused { get; }

    /// <summary>The station's haptics are felt (only the player holds the phone).</summary>
    bool FeelsStationHaptics { get; }

    /// <summary>Begins <paramref name="action"/> at <paramref name="station"/>, from the start of a pass, with <paramref name="tool"/> in hand when there is one.</summary>
    void StartAction(FactoryInputManual station, PlayerAction action, SceneObject? tool);

    /// <summary>Ends the action; the station takes back what it lent (the tool, the swap model's motion).</summary>
    void StopAction(FactoryInputManual station, PlayerAction action);
}
