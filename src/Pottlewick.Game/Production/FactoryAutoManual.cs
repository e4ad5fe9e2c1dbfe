using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// A self-supplied manual station: worked like any station (someone on its action mat, one product a pass,
/// and it still waits for an item on its input mat), but a cycle does not use that item up — it makes a
/// fresh one of the input kind, which hops from the mat onto the board.
/// </summary>
public class FactoryAutoManual : FactoryInputManual
{
    /// <summary>Height of the fresh ingredient's hop onto the board, metres.</summary>
    public const float HopHeight = 1.5f;

    /// <summary>Seconds the hop (and its growing to full size) takes.</summary>
    public const float HopDuration = 0.25f;

    protected override MyObjectController? TakeIngredient(int index) => InputMat(index)?.ProduceObject();

    protected override void MoveOntoBoard(int index, SceneObject item)
    {
        Tweens.LocalJump(item, Vector3.Zero, HopHeight, 1, HopDuration);
        Tweens.Scale(item, Vector3.One, HopDuration);
    }
}
