using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A shelf that sells what its receiving mat is given, until real shelves and customers exist: it hears
/// each landing as the mat's producer, and every <see cref="Interval"/> seconds takes the newest item off
/// the mat (the mat's own last-in-first-out take-out), hops it onto the shelf, returns it to the pool and
/// pays its catalogue price as coins onto <see cref="CashMat"/>. So the mat empties again and the loop goes on.
/// </summary>
internal sealed class DemoShelf : FactoryController
{
    // Items hopping onto the shelf, oldest first; every hop lasts as long, so they land in this order.
    private readonly Queue<MyObjectController> _hopping = new();
    private Action? _landed;
    private float _timer;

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

    public override void NewInputNotification(int matInputIndex) => Delivered++;

    protected override void OnTick()
    {
        if (Mat is null)
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer < Interval)
        {
            return;
        }

        _timer = 0;

        // The mat takes out its newest item, so sell only while nothing is still flying in: nothing is
        // snatched out of the air, and every item sold was first delivered.
        int held = Mat.GetNumberOfObject();
        if (held == 0 || Delivered - Sold < held || Mat.ReduceInputObject() is not { } item)
        {
            return;
        }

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
