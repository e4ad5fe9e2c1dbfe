using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Shelves;

/// <summary>A fridge level with one door (the right one), moved exactly like the fridge's.</summary>
public class ShelfLevelSingleDoorFridge : ShelfLevelController
{
    [Child("RightDoor")]
    public SceneObject? rightDoorTransform;

    public Vector3 originalRotationRightDoor;

    public override void OpenFridgeDoor(float openBy, float openDuration) =>
        FridgeDoors.Open(Tweens, rightDoorTransform, originalRotationRightDoor, -openBy, openDuration);

    public override void CloseFridgeDoor(float delayBeforeClosing, float openDuration, float closeDuration) =>
        FridgeDoors.Close(Tweens, rightDoorTransform, originalRotationRightDoor, delayBeforeClosing + openDuration, closeDuration);

    /// <summary>Records the door's closed rotation.</summary>
    public override void OnExtraAwake()
    {
        if (rightDoorTransform is { } right)
        {
            originalRotationRightDoor = right.LocalEulerAngles;
        }
    }
}
