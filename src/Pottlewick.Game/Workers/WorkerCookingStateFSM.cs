using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Workers;

/// <summary>
/// The cooking-state hook of a kitchenhand's animator: the same listener the shopkeeper wears, so a
/// kitchenhand's passes and blows reach its station exactly as the player's do (a pass cut short finishes
/// nothing).
/// </summary>
public static class WorkerCookingStateFSM
{
    /// <summary>Gives <paramref name="kitchenhand"/> the actions' animator and the listener; returns the listener.</summary>
    public static CookingStateFSM Equip(SceneObject kitchenhand, StationActionTable actions)
    {
        var fsm = CookingStateFSM.Equip(kitchenhand, actions);
        kitchenhand.GetComponent<WorkerKitchenhandController>()?.AnimatorChanged();
        return fsm;
    }
}
