using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// Keeps an output mat stocked until real producers stand behind it: every <see cref="Interval"/> seconds
/// one pooled item of <see cref="Kind"/> hops from <see cref="Source"/> onto the mat's lowest free slot,
/// exactly as a producer hands over a product (slot occupied, item linked to it, given to the mat).
/// The mat starts with <see cref="StartStock"/> items so there is something to carry at once.
/// </summary>
internal sealed class DemoFeeder : SceneComponent
{
    private MatOutputController? _mat;
    private float _timer;

    public MyObjectType Kind { get; set; } = MyObjectType.Tomato;

    /// <summary>Seconds between products.</summary>
    public float Interval { get; set; } = 0.8f;

    public int StartStock { get; set; } = 6;

    /// <summary>Where products come from (the plant bed); they appear on the slot when not set.</summary>
    public SceneObject? Source { get; set; }

    /// <summary>Items put on the mat so far.</summary>
    public int Produced { get; private set; }

    protected override void OnFirstFrame()
    {
        _mat = Object.GetComponent<MatOutputController>();
        if (_mat is null)
        {
            Log.Error($"demo feeder on '{Object}' has no output mat to stock");
            return;
        }

        for (int i = 0; i < StartStock; i++)
        {
            Produce(animate: false);
        }
    }

    protected override void OnTick()
    {
        if (_mat is null)
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer >= Interval)
        {
            _timer = 0;
            Produce(animate: true);
        }
    }

    private void Produce(bool animate)
    {
        var slot = _mat!.GetNextOutputSlotController();
        if (slot is null || GameManager.instance?.GetPooledObject(Kind) is not { } item)
        {
            return;
        }

        var obj = item.Object;
        if (animate && Source is { IsDestroyed: false } from)
        {
            obj.Position = from.Position;
            obj.SetParent(slot.Object, keepWorldPose: true);
            Tweens.LocalJump(obj, System.Numerics.Vector3.Zero, 1.2f, 1, 0.45f);
        }
        else
        {
            obj.SetParent(slot.Object, keepWorldPose: false);
            obj.LocalPosition = System.Numerics.Vector3.Zero;
        }

        slot.isSlotOccupied = true;
        item.slotControllerInstance = slot;
        _mat.GiveObject(item);
        Produced++;
    }
}
