using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// A shelf behind doors that swing open while someone is near (its <see cref="FridgeRadarController"/>
/// counts who is inside). The doors are the children "LeftDoor" (may be absent: a single-door fridge) and
/// "RightDoor"; their local rotations are recorded before the first frame.
/// </summary>
public class ShelfFridgeController : ShelfController
{
    [Child("Model/LeftDoor")]
    public SceneObject? leftDoorTransform;

    /// <summary>The left door's closed local rotation, Euler degrees.</summary>
    public Vector3 originalRotationLeftDoor;

    [Child("Model/RightDoor")]
    public SceneObject? rightDoorTransform;

    public Vector3 originalRotationRightDoor;

    [Setting]
    public float openDuration { get; init; } = 0.75f;

    [Setting]
    public float closeDuration { get; init; } = 0.75f;

    [Setting]
    public float delayBeforeClosing { get; init; } = 0.1f;

    /// <summary>How far each door swings open, degrees.</summary>
    [Setting]
    public float openBy { get; init; } = 135f;

    /// <summary>Records both doors' closed rotations.</summary>
    public override void OnExtraStart()
    {
        if (leftDoorTransform is { } left)
        {
            originalRotationLeftDoor = left.LocalEulerAngles;
        }

        if (rightDoorTransform is { } right)
        {
            originalRotationRightDoor = right.LocalEulerAngles;
        }
    }

    /// <summary>
    /// Swings the doors open (left by +<see cref="openBy"/> about y, right by −<see cref="openBy"/>) over
    /// <see cref="openDuration"/> with a quartic ease-out, stopping any swing under way, a pending close included.
    /// </summary>
    public void OpenDoor()
    {
        FridgeDoors.Open(Tweens, leftDoorTransform, originalRotationLeftDoor, openBy, openDuration);
        FridgeDoors.Open(Tweens, rightDoorTransform, originalRotationRightDoor, -openBy, openDuration);
    }

    /// <summary>
    /// Swings the doors back to their closed rotations over <see cref="closeDuration"/> with a quartic
    /// ease-in, after <see cref="delayBeforeClosing"/> + <see cref="openDuration"/> seconds.
    /// </summary>
    public void CloseDoor()
    {
        float delay = delayBeforeClosing + openDuration;
        FridgeDoors.Close(Tweens, leftDoorTransform, originalRotationLeftDoor, delay, closeDuration);
        FridgeDoors.Close(Tweens, rightDoorTransform, originalRotationRightDoor, delay, closeDuration);
    }
}
