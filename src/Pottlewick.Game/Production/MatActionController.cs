using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Production;

/// <summary>
/// The mat in front of a manual work station (layer 18): the shopkeeper stands on it to work the station
/// and is placed at <see cref="playerPositionTransform"/> while working. Its station is the manual station
/// among its parents.
/// </summary>
public class MatActionController : MasterController
{
    /// <summary>The station this mat works; found among the parents on creation when not set.</summary>
    public FactoryInputManual? factoryIM;

    /// <summary>The station's (first) input mat.</summary>
    public Mats.MatInputController? matInput;

    /// <summary>Where the worker stands while working (the child "PlayerPosition", else the mat).</summary>
    [Child("PlayerPosition")]
    public SceneObject? playerPositionTransform;

    /// <summary>The actor standing on the mat now.</summary>
    public IStationActor? actor;

    /// <summary>The shopkeeper stepped onto the mat.</summary>
    public virtual void SteppedOn()
    {
        if (actor is { } a)
        {
            factoryIM?.ActionMatSteppedOn(a);
        }
    }

    /// <summary>The shopkeeper stepped off (or walked away from the work).</summary>
    public virtual void SteppedAway()
    {
        if (actor is { } a)
        {
            factoryIM?.ActionMatSteppedAway(a);
        }
    }

    protected override void OnCreated()
    {
        Object.Layer = GameLayers.ActionMat;
        factoryIM ??= Object.GetComponentInParent<FactoryInputManual>();
    }
}
