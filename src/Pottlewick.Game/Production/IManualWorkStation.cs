using System.Numerics;

namespace Pottlewick.Game.Production;

/// <summary>
/// A manual work station as the player works it: where the player stands while working, and what the
/// station takes back when the work stops (the tool, the washed item, its mesh-swap animation and effect).
/// </summary>
public interface IManualWorkStation
{
    /// <summary>World point the player moves to when the work starts.</summary>
    Vector3 PlayerPosition { get; }

    /// <summary>Takes back the tool the player held (chopping, frying, tossing, stirring, torching, whisking, mashing).</summary>
    void ReturnActionObject();

    /// <summary>Resets the item being washed.</summary>
    void ResetInputObject();

    /// <summary>Stops the mesh-swap animation (torching, whisking, rolling, mashing).</summary>
    void StopMeshSwapAnimation();

    /// <summary>Stops the work's effect (torching).</summary>
    void StopActionEffect();
}
