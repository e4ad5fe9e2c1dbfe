/*
 * Adds a left door to the single-door level: each override runs the base for the right door, then
 * handles the left with the same timings, working from the closed rotation recorded at creation.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Shelves;

/// <summary>A fridge level with two doors; the left one swings the other way.</summary>
public class ShelfLevelDoubleDoorFridge : ShelfLevelSingleDoorFridge
{
    [Child("LeftDoor")]
    public SceneObject? leftDoorTransform;

    public Vector3 originalRotationLeftDoor;

    public override void OpenFridgeDoor(float openBy, float openDuration)
    {
        base.OpenFridgeDoor(openBy, openDuration);
        // Positive where the base passes -openBy, so the doors part in opposite directions.
        FridgeDoors.Open(Tweens, leftDoorTransform, originalRotationLeftDoor, openBy, openDuration);
    }

    public override void CloseFridgeDoor(float delayBeforeClosing, float openDuration, float closeDuration)
    {
        base.CloseFridgeDoor(delayBeforeClosing, openDuration, closeDuration);
        // Counting openDuration in lets an opening swing finish first: 0.1 + 0.75 waits 0.85
        // seconds.
        FridgeDoors.Close(Tweens, leftDoorTransform, originalRotationLeftDoor, delayBeforeClosing + openDuration, closeDuration);
    }

    /// <summary>Records both doors' closed rotations.</summary>
    public override void OnExtraAwake()
    {
        base.OnExtraAwake();
        if (leftDoorTransform is { } left)
        {
            // Must be read before any swing, as opening and closing both use it as the closed
            // pose.
            originalRotationLeftDoor = left.LocalEulerAngles;
        }
    }
}
