using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A shelf that sells what its receiving mat is given, until real customers exist: it watches the mat's
/// landed count for deliveries, and every <see cref="Interval"/> seconds takes the newest item off
/// the mat (the mat's own last-in-first-out take-out), hops it onto the shelf, returns it to the pool and
/// pays its catalogue price as coins onto <see cref="CashMat"/>. So the mat empties again and the loop goes on.
/// </summary>
internal sealed class DemoShelf : SceneComponent
{
    // Items hopping onto the shelf, oldest first; every hop lasts as long, so they land in this order.
    private readonly Queue<MyObjectController> _hopping = new();
    private Action? _landed;
    private float _timer;

    // The mat's landed count after the last look; a rise is a delivery that has landed.
    private int _lastLanded;

    /// <summary>The receiving mat this shelf sells from.</summary>
    public MatInputController? Mat { get; set; }

    public DemoCashMat? CashMat { get; set; }

    /// <summary>Where the coins of a sale come from (the till).</summary>
    public SceneObject? Till { get; set; }

    /// <summary>Seconds between sales.</summary>
    public float Interval { get; set; } = 0.35f;

    /// <summary>Items that landed on the mat.</summary>
    public int Delivered { get; private set; }

    public int Sold { get; private set; }

    protected override void OnTick()
    {
        if (Mat is null)
        {
            return;
        }

        int landed = Mat.CurrentProgressForAnim;
        if (landed > _lastLanded)
        {
            Delivered += landed - _lastLanded;
        }

        _lastLanded = landed;
        _timer += Time.DeltaTime;
        if (_timer < Interval)
        {
            return;
        }

        _timer = 0;

        // The mat takes out its newest item, so sell only while nothing is still flying in: nothing is
        // snatched out of the air, and every item sold was first delivered.
        int held = Mat.GetNumberOfObject();
        if (held == 0 || Mat.GetCurrentProgress() != landed || Mat.ReduceInputObject() is not { } item)
        {
            return;
        }

        _lastLanded = Mat.CurrentProgressForAnim;

        item.slotControllerInstance?.SlotReset();
        item.matInstance = null;
        var obj = item.Object;
        obj.SetParent(null, keepWorldPose: true);
        _hopping.Enqueue(item);
        _landed ??= Landed;
        Tweens.Jump(obj, Object.Position + new Vector3(0, 1.4f, 0), 1.2f, 1, 0.35f).OnComplete(_landed);
        Sold++;
        int price = Math.Max(1, (int)MathF.Round(MyObjectManager.instance?.GetObjectPrize(item.myObjectType) ?? 1f));
        CashMat?.AddCoins(price, Till ?? Object);
    }

    private void Landed()
    {
        if (_hopping.TryDequeue(out var item) && !item.IsDestroyed)
        {
            item.Object.SetActive(false);
        }
    }
}
