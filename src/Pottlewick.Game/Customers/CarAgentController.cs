using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Camera;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The drive-in car of a phone order. It backs up to the driveway (its body from <see cref="DriveDistance"/>
/// metres out to the parking point in 3 s), opens its boot while a carrier stands by it, takes the order
/// through its <see cref="MatCar"/>, and when the order is collected or expires closes the boot and drives
/// off, after which it is put away until the next order. Children: "Body" (moves along local z), "Body/Trunk" (the boot lid),
/// the order mat below.
/// </summary>
public class CarAgentController : SceneComponent
{
    /// <summary>How far out along its drive axis the car starts and ends, in metres.</summary>
    public const float DriveDistance = 30f;

    public const float ArriveDuration = 3f;

    public const float LeaveDelay = 0.5f;

    public const float LeaveDuration = 2f;

    /// <summary>Seconds after it starts backing up at which the camera shows the car.</summary>
    public const float HighlightDelay = 1.5f;

    /// <summary>Pitch of the open boot lid, degrees.</summary>
    public const float OpenPitch = -80f;

    [Child("Body")]
    public SceneObject? carTransform;

    [Child("Body/Trunk")]
    public SceneObject? trunkTransform;

    public MatCar? MyMatCar;

    public Vector3 originalTrunkRotation;

    public bool isCarMoving;

    private Action? _arrived;
    private Action? _startLeaving;
    private Action? _gone;
    private Action? _highlight;
    private Action? _closeTrunk;
    private bool _leaving;

    /// <summary>Raised when the car has parked (the phone button comes on) and when it has driven off.</summary>
    public event Action<CarAgentController>? Parked;

    public event Action<CarAgentController>? DroveOff;

    /// <summary>The boot is open (a carrier stands by it).</summary>
    public bool IsTrunkOpen { get; private set; }

    /// <summary>The car has driven off for good.</summary>
    public bool HasLeft { get; private set; }

    /// <summary>The car is back for a new order: not leaving, its mat in play, the lid shut.</summary>
    public void ResetForNewUse()
    {
        CancelAllRoutines();
        _leaving = false;
        HasLeft = false;
        IsTrunkOpen = false;
        isCarMoving = false;
        MyMatCar?.Object.SetActive(true);
        if (trunkTransform is { } lid)
        {
            Tweens.Kill(lid);
            lid.LocalEulerAngles = originalTrunkRotation;
        }
    }

    /// <summary>Backs up to the parking point; the camera shows it 1.5 s later.</summary>
    public void ReverseCar()
    {
        _highlight ??= Highlight;
        Schedule(nameof(Highlight), _highlight, HighlightDelay);
        if (carTransform is not { } body)
        {
            Arrived();
            return;
        }

        isCarMoving = true;
        body.LocalPosition = new Vector3(0, 0, -DriveDistance);
        _arrived ??= Arrived;
        Tweens.Kill(body);
        Tweens.LocalMove(body, Vector3.Zero, ArriveDuration).SetEase(Ease.OutCirc).OnComplete(_arrived);
    }

    /// <summary>Parked at once (a pending order brought back after a restart).</summary>
    public void ParkNow()
    {
        if (carTransform is { } body)
        {
            body.LocalPosition = Vector3.Zero;
        }

        Arrived();
    }

    /// <summary>The boot lid opens, unless the car is moving.</summary>
    public void OpenTrunk()
    {
        if (isCarMoving || trunkTransform is not { } lid)
        {
            return;
        }

        IsTrunkOpen = true;
        Tweens.Kill(lid);
        Tweens.LocalRotate(lid, originalTrunkRotation with { X = OpenPitch }, 0.25f).SetEase(Ease.OutQuart);
    }

    /// <summary>The boot lid closes after 0.1 s.</summary>
    public void CloseTrunk()
    {
        IsTrunkOpen = false;
        if (trunkTransform is not { } lid)
        {
            return;
        }

        _closeTrunk ??= CloseTrunkNow;
        Cancel(nameof(CloseTrunkNow));
        Schedule(nameof(CloseTrunkNow), _closeTrunk, 0.1f);
    }

    /// <summary>The order was collected (or expired): the boot closes and the car drives off, then is destroyed.</summary>
    public void MoveCar()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        CloseTrunk();
        isCarMoving = true;
        _startLeaving ??= StartLeaving;
        Schedule(nameof(StartLeaving), _startLeaving, LeaveDelay);
    }

    /// <summary>The order ran out: its mat goes and the car drives off.</summary>
    public void OrderExpired()
    {
        MyMatCar?.EmptyBoot();
        MyMatCar?.Object.SetActive(false);
        MoveCar();
    }

    internal void SteppedOnOrderMat() => CustomerManager.instance?.Visitors.OpenFromCar(this);

    internal void SteppedAwayFromOrderMat() => CustomerManager.instance?.Visitors.CloseFromCar(this);

    protected override void OnCreated()
    {
        MyMatCar ??= Object.GetComponentInChildren<MatCar>(includeInactive: true);
        if (MyMatCar is not null)
        {
            MyMatCar.carAgentInstance = this;
        }

        if (trunkTransform is { } lid)
        {
            originalTrunkRotation = lid.LocalEulerAngles;
        }
    }

    protected override void OnFirstFrame()
    {
        var obstacles = new List<NavObstacle>();
        Object.GetComponentsInChildren(obstacles, includeInactive: true);
        foreach (var o in obstacles)
        {
            o.Enabled = false;
            o.Enabled = true;
        }
    }

    private void Arrived()
    {
        isCarMoving = false;
        Parked?.Invoke(this);
    }

    private void Highlight() => Scene.FindComponent<CameraController>()?.ImmediateHighlightFor(carTransform ?? Object);

    private void CloseTrunkNow()
    {
        if (trunkTransform is { } lid)
        {
            Tweens.Kill(lid);
            Tweens.LocalRotate(lid, originalTrunkRotation, 0.5f).SetEase(Ease.InQuart);
        }
    }

    private void StartLeaving()
    {
        // The goods ride away in the boot: they go back to the pool with the car.
        MyMatCar?.EmptyBoot();
        if (carTransform is not { } body)
        {
            Gone();
            return;
        }

        _gone ??= Gone;
        Tweens.Kill(body);
        Tweens.LocalMove(body, new Vector3(0, 0, -DriveDistance), LeaveDuration).SetEase(Ease.InCirc).OnComplete(_gone);
    }

    private void Gone()
    {
        isCarMoving = false;
        HasLeft = true;
        DroveOff?.Invoke(this);

        // Put away until the next phone order brings it back.
        Object.SetActive(false);
    }
}
