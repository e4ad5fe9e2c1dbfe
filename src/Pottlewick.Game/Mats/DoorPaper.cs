using System.Numerics;

namespace Pottlewick.Game.Mats;

/// <summary>
/// Sliding paper doors: the same counting doorway, but the two panels slide apart sideways (each 9.7 along
/// its own x from where it stood) and back, after a shorter pause than the folding doors.
/// </summary>
public class DoorPaper : DoorSlidingController
{
    /// <summary>How far each panel slides open.</summary>
    public const float SlideDistance = 9.7f;

    public override float CloseDelay => 1.5f;

    public override void OpenDoor()
    {
        isDoorFullyOpen = true;
        Cancel(nameof(StartClosing));
        Slide(leftDoor, originalLeftDoorXpos - SlideDistance, OpenDuration);
        Slide(rightDoor, originalRightDoorXpos + SlideDistance, OpenDuration);
    }

    protected override void StartClosing()
    {
        isDoorFullyOpen = false;
        Slide(leftDoor, originalLeftDoorXpos, CloseDuration);
        Slide(rightDoor, originalRightDoorXpos, CloseDuration);
    }

    private void Slide(Engine.Scenes.SceneObject? door, float x, float duration)
    {
        if (door is not { IsDestroyed: false } d)
        {
            return;
        }

        Tweens.Kill(d);
        var p = d.LocalPosition;
        Tweens.LocalMove(d, new Vector3(x, p.Y, p.Z), duration);
    }
}
