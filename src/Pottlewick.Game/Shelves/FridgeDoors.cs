using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Game.Shelves;

/// <summary>How fridge doors swing, shared by the fridge and the fridge shelf models: the left door opens by +angle about y, the right by −angle.</summary>
internal static class FridgeDoors
{
    /// <summary>Swings a door open over <paramref name="duration"/> (quartic ease-out), stopping any swing under way, a pending close included.</summary>
    public static void Open(TweenRunner tweens, SceneObject? door, Vector3 closedRotation, float angle, float duration)
    {
        if (door is null)
        {
            return;
        }

        tweens.Kill(door);
        tweens.LocalRotate(door, closedRotation + new Vector3(0, angle, 0), duration).SetEase(Ease.OutQuart);
    }

    /// <summary>Swings a door back to <paramref name="closedRotation"/> over <paramref name="duration"/> (quartic ease-in) after <paramref name="delay"/>.</summary>
    public static void Close(TweenRunner tweens, SceneObject? door, Vector3 closedRotation, float delay, float duration)
    {
        if (door is null)
        {
            return;
        }

        tweens.LocalRotate(door, closedRotation, duration).SetEase(Ease.InQuart).SetDelay(delay);
    }
}
