using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// An alternative model of a shelf (a bigger or fancier level of it): its own obstacle, mat, model, worker
/// spot, puff kind and queue places. Nothing in the game picks a level yet, so a level only holds these
/// references and, for fridges, swings its doors.
/// </summary>
public class ShelfLevelController : SceneComponent
{
    public NavObstacle? navMeshObstacle;

    public int shelfLevel;

    public MatShelfController? matShelfInstance;

    public SceneObject? shelfModelTransform;

    public SceneObject? shelfMatForScalingTransform;

    public SceneObject? workerSlot;

    public Particletype particleType = Particletype.Big;

    public List<SlotShelfQueueController> shelfQueueList = [];

    /// <summary>Opens the model's doors (none on a plain shelf).</summary>
    public virtual void OpenFridgeDoor(float openBy, float openDuration)
    {
    }

    /// <summary>Closes the model's doors (none on a plain shelf).</summary>
    public virtual void CloseFridgeDoor(float delayBeforeClosing, float openDuration, float closeDuration)
    {
    }

    /// <summary>Creation-time work of the variant.</summary>
    public virtual void OnExtraAwake()
    {
    }

    /// <summary>Switches the model's obstacle on or off (a hidden level must not block walkers).</summary>
    public void SetObstacle(bool on)
    {
        if (navMeshObstacle is { } obstacle)
        {
            obstacle.Enabled = on;
        }
    }

    protected override void OnCreated()
    {
        navMeshObstacle ??= Object.GetComponentInChildren<NavObstacle>(includeInactive: true);
        matShelfInstance ??= Object.GetComponentInChildren<MatShelfController>(includeInactive: true);
        if (shelfQueueList.Count == 0)
        {
            Object.GetComponentsInChildren(shelfQueueList, includeInactive: true);
        }

        OnExtraAwake();
    }
}
