using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The trash mat beside a bin: a carrier standing on it throws away goods it cannot use (everything but
/// dirty plates, which belong in the dishwasher). Each item slides into the bin's mouth (the first slot —
/// the mat never moves on to another) and switches off as it arrives, which returns it to the pool. The
/// mat keeps no count; an item is listed only while it flies, so nothing is lost on the way.
/// </summary>
public class MatTrashController : MatController
{
    public const float SlideDuration = 0.35f;

    public const float TurnDuration = 0.5f;

    /// <summary>The bin this mat belongs to: the parent's <see cref="TrashBinController"/>, or one on this object.</summary>
    public TrashBinController? trashBinInstance;

    private readonly Stack<Throw> _freeThrows = new();

    public override bool CheckSlot(MyObjectType inputObjectType) =>
        inputObjectType is not MyObjectType.Plate_Dirty and not MyObjectType.NumberOfTypes and not MyObjectType.Coin;

    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic)
    {
        ArgumentNullException.ThrowIfNull(objectInput);
        var target = GetNextTransform()?.Object ?? Object;
        var obj = objectInput.Object;
        objectInput.StopTweens();
        obj.SetParent(target, keepWorldPose: true);
        AddObjectInput(objectInput);
        if (!objectInput.isObjectVisible)
        {
            Gone(objectInput, shouldPlayHaptic);
            return;
        }

        var t = _freeThrows.Count > 0 ? _freeThrows.Pop() : new Throw(this);
        t.Item = objectInput;
        t.Haptic = shouldPlayHaptic;
        Tweens.Rotate(obj, target.EulerAngles, TurnDuration);
        Tweens.LocalMove(obj, System.Numerics.Vector3.Zero, SlideDuration).OnComplete(t.Done);
    }

    public override void SteppedOn() => trashBinInstance?.SteppedOn();

    public override void SteppedAway() => trashBinInstance?.SteppedAway();

    public override void OnExtraAwake()
    {
        trashBinInstance ??= Object.Parent?.GetComponent<TrashBinController>() ?? Object.GetComponent<TrashBinController>();
        if (trashBinInstance is not null)
        {
            trashBinInstance.matTrash = this;
        }
    }

    private void Gone(MyObjectController item, bool haptic)
    {
        ObjectInputList?.Remove(item);
        if (haptic)
        {
            VibrateLight();
        }

        if (!item.IsDestroyed && !item.Object.IsDestroyed)
        {
            item.Object.SetActive(false);
        }
    }

    /// <summary>One item on its way into the bin; its callback is made once and reused.</summary>
    private sealed class Throw
    {
        private readonly MatTrashController _mat;

        public Throw(MatTrashController mat)
        {
            _mat = mat;
            Done = Land;
        }

        public Action Done { get; }

        public MyObjectController? Item { get; set; }

        public bool Haptic { get; set; }

        private void Land()
        {
            if (Item is { } item)
            {
                Item = null;
                _mat.Gone(item, Haptic);
            }

            _mat._freeThrows.Push(this);
        }
    }
}
