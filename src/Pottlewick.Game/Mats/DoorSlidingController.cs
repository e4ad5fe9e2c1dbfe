using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The automatic doors of a doorway: a trigger volume that counts the shopkeeper, customers and thieves
/// passing through (layers 8, 12 and 15). The first one in opens the doors; when the last one has left
/// they close after a pause, and anyone walking in meanwhile cancels the close. These doors fold: each
/// panel shrinks along its own x to a narrow strip and grows back.
/// <para>
/// The count is of bodies really inside: an exit from someone who was never counted is ignored, so the
/// count never drops below zero (which would let the next person walk into a closed door), and someone
/// switched off while inside (a customer going back to its pool sends no exit) is dropped from it.
/// </para>
/// </summary>
public class DoorSlidingController : SceneComponent
{
    /// <summary>Seconds a door takes to open.</summary>
    public const float OpenDuration = 1f;

    /// <summary>Seconds a door takes to close once it starts.</summary>
    public const float CloseDuration = 2.5f;

    /// <summary>Local x scale of a folded panel.</summary>
    public const float FoldedScale = 0.112f;

    [Child("LeftDoor", Required = true)]
    public SceneObject? leftDoor;

    [Child("RightDoor", Required = true)]
    public SceneObject? rightDoor;

    /// <summary>Bodies inside the doorway.</summary>
    public int numberOfPlayersOrCustomers;

    public float originalLeftDoorXpos;

    public float originalRightDoorXpos;

    /// <summary>The doors were last told to open (and have not started closing since).</summary>
    public bool isDoorFullyOpen;

    // One entry per body inside, so the count is exactly who came in and has not left.
    private readonly List<SceneObject> _inside = [];
    private Action? _startClosing;

    /// <summary>Seconds after the last one leaves before the doors start to close.</summary>
    public virtual float CloseDelay => 2.5f;

    /// <summary>The doors are moving or held open (not shut and still).</summary>
    public bool IsOpening => isDoorFullyOpen || IsScheduled(nameof(StartClosing));

    public virtual void OpenDoor()
    {
        isDoorFullyOpen = true;
        Cancel(nameof(StartClosing));
        Fold(leftDoor, FoldedScale, OpenDuration);
        Fold(rightDoor, FoldedScale, OpenDuration);
    }

    public virtual void CloseDoor()
    {
        _startClosing ??= StartClosing;
        Cancel(nameof(StartClosing));
        Schedule(nameof(StartClosing), _startClosing, CloseDelay);
    }

    /// <summary>The pause after the last exit is over: the doors move back.</summary>
    protected virtual void StartClosing()
    {
        isDoorFullyOpen = false;
        Fold(leftDoor, 1f, CloseDuration);
        Fold(rightDoor, 1f, CloseDuration);
    }

    protected override void OnCreated()
    {
        originalLeftDoorXpos = leftDoor?.LocalPosition.X ?? 0f;
        originalRightDoorXpos = rightDoor?.LocalPosition.X ?? 0f;
    }

    protected override void OnTriggerEnter(in TriggerContact contact)
    {
        if (!GameLayers.OpensDoors(contact.OtherLayer))
        {
            return;
        }

        _inside.Add(contact.Other);
        numberOfPlayersOrCustomers = _inside.Count;
        OpenDoor();
    }

    protected override void OnTriggerExit(in TriggerContact contact)
    {
        if (!GameLayers.OpensDoors(contact.OtherLayer))
        {
            return;
        }

        int i = _inside.LastIndexOf(contact.Other);
        if (i < 0)
        {
            return;
        }

        _inside.RemoveAt(i);
        Left();
    }

    protected override void OnTick()
    {
        if (_inside.Count == 0)
        {
            return;
        }

        bool dropped = false;
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var o = _inside[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                _inside.RemoveAt(i);
                dropped = true;
            }
        }

        if (dropped)
        {
            Left();
        }
    }

    private void Fold(SceneObject? door, float scaleX, float duration)
    {
        if (door is not { IsDestroyed: false } d)
        {
            return;
        }

        Tweens.Kill(d);
        Tweens.Scale(d, new Vector3(scaleX, d.LocalScale.Y, d.LocalScale.Z), duration);
    }

    private void Left()
    {
        numberOfPlayersOrCustomers = _inside.Count;
        if (numberOfPlayersOrCustomers <= 0)
        {
            CloseDoor();
        }
    }
}
