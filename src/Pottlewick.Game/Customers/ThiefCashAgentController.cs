using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A cash thief: it walks to a counter's thief spot, takes the coins off the counter's cash mat one every
/// <see cref="pickupRate"/> seconds (at most <see cref="carryingLimit"/>), waits 2 s and runs for the
/// nearest thief exit. Touched by the shopkeeper's net it freezes and its coins scatter as loose cash; at
/// the exit it is gone with them. Either way it shrinks away and "ThiefEscaped" fires once.
/// <para>
/// The coins it holds are pool items: they stay listed in <see cref="carryingObjectList"/> until they are
/// scattered or, after an escape, handed back to the pool, so no coin is ever both held and free.
/// </para>
/// </summary>
public class ThiefCashAgentController : SceneComponent
{
    /// <summary>Seconds between the last steal step and the run.</summary>
    public const float EscapeDelay = 2f;

    /// <summary>Seconds after a new walk during which arrival is not looked for.</summary>
    public const float JustStartedWalkingDuration = 1f;

    /// <summary>Squared speed at or under which the thief counts as arrived.</summary>
    public const float ArrivedSqrSpeed = 0.5f;

    /// <summary>Seconds a stolen coin takes to reach the thief's stack; the height between two coins in it.</summary>
    public const float CoinFlightDuration = 0.15f;

    public const float CoinStackStep = 0.12f;

    /// <summary>Seconds the thief takes to shrink away when it leaves.</summary>
    public const float ShrinkDuration = 0.5f;

    public ThiefState thiefState;

    public CashierController? cashierInstance;

    public NavAgent? navMeshAgent;

    public bool justStartedWalking;

    [Child("CashSlot")]
    public SceneObject? cashSlotTransform;

    public int carryingCount;

    /// <summary>Speeds are in this world's metres per second (a customer walks at 3.2, the shopkeeper at 5.5).</summary>
    [Setting]
    public float walkingSpeed { get; init; } = 2.4f;

    [Setting]
    public float escapingSpeed { get; init; } = 3.6f;

    [Setting]
    public int carryingLimit { get; init; } = 20;

    [Setting]
    public float cashExplosionDelay { get; init; } = 0.5f;

    [Setting]
    public float caughtAnimDelay { get; init; } = 0.4f;

    [Setting]
    public float pickupRate { get; init; } = 0.2f;

    [Setting]
    public float cashScatterForce { get; init; } = 10f;

    public bool hasReachedDestination;

    /// <summary>The face bubble over the thief (child "Bubble").</summary>
    /// <summary>The hat he comes in with, and the thief's cap he pulls on at the counter.</summary>
    [Child("Hat")]
    public SceneObject? currentHatTransform;

    [Child("ThiefHat")]
    public SceneObject? thiefHatTransform;

    /// <summary>Seconds the thief's cap takes to grow on while the other hat shrinks away.</summary>
    public const float HatSwapDuration = 0.2f;

    [Child("Bubble")]
    public CustomerUI? cwCommUIInstance;

    /// <summary>The coins held, newest first.</summary>
    public List<MyObjectController> carryingObjectList = [];

    public float currentPickUpRate;

    private Action? _clearJustStarted;
    private Action? _escape;
    private Action? _dropAllStuff;
    private Action? _caughtFace;
    private Action? _completedLoop;
    private Action? _afterShrink;
    private bool _left;

    /// <summary>Raised once when the thief has shrunk away (after "ThiefEscaped").</summary>
    public event Action<ThiefCashAgentController>? Gone;

    /// <summary>Coins it took off the counter, and coins it scattered when caught (both count up only).</summary>
    public int Stolen { get; private set; }

    public int Scattered { get; private set; }

    /// <summary>A thief that has left comes back as a new one: nothing held, full size, just made.</summary>
    public void ResetForNewUse()
    {
        CancelAllRoutines();
        Tweens.Kill(Object);
        Object.LocalScale = Vector3.One;
        thiefState = ThiefState.JustBorn;
        _left = false;
        hasReachedDestination = false;
        currentPickUpRate = 0;
        carryingCount = 0;
        carryingObjectList.Clear();
        Stolen = 0;
        Scattered = 0;
        SetSpeed(walkingSpeed);
        cwCommUIInstance?.Object.SetActive(false);
        if (currentHatTransform is { } hat)
        {
            Tweens.Kill(hat);
            hat.LocalScale = Vector3.One;
        }

        if (thiefHatTransform is { } cap)
        {
            Tweens.Kill(cap);
            cap.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>At the counter: the thief's cap grows on while the hat he came in shrinks away.</summary>
    public void TurnOnThiefHat()
    {
        if (thiefHatTransform is { } cap)
        {
            Tweens.Kill(cap);
            Tweens.Scale(cap, Vector3.One, HatSwapDuration);
        }

        if (currentHatTransform is { } hat)
        {
            Tweens.Kill(hat);
            Tweens.Scale(hat, Vector3.Zero, HatSwapDuration);
        }
    }

    /// <summary>The counter is remembered and the thief walks to its thief spot.</summary>
    public void SetCashier(CashierController counter)
    {
        ArgumentNullException.ThrowIfNull(counter);
        cashierInstance = counter;
        var spot = counter.thiefSlot?.Position ?? counter.Object.Position;
        WalkTo(spot);
        thiefState = ThiefState.GoingToCashier;
    }

    /// <summary>Caught by the net: freezes, turns to the player, and after the delays the coins scatter and it leaves.</summary>
    public void GotCaught(float freezeDuration, SceneObject? player)
    {
        if (thiefState is ThiefState.GotCaught or ThiefState.SuccessfullyEscaped || _left)
        {
            // A thief already on its way out (escaped and shrinking) cannot be caught into a second ending.
            return;
        }

        thiefState = ThiefState.GotCaught;
        Cancel(nameof(Escape));
        if (navMeshAgent is { } agent)
        {
            agent.ResetPath();
            agent.Stop();
        }

        if (player is not null)
        {
            Object.Rotation = player.Rotation;
        }

        _dropAllStuff ??= DropAllStuff;
        _completedLoop ??= CompletedLoop;
        _caughtFace ??= CaughtFace;
        Schedule(nameof(CaughtFace), _caughtFace, caughtAnimDelay);
        Schedule(nameof(DropAllStuff), _dropAllStuff, cashExplosionDelay);
        Schedule(nameof(CompletedLoop), _completedLoop, Math.Max(cashExplosionDelay, freezeDuration - 0.5f));
    }

    /// <summary>The held coins become loose cash, fanned out in ten directions 36° apart.</summary>
    public void DropAllStuff()
    {
        var template = MyObjectManager.instance?.thiefObjectCash ?? "";
        for (int i = 0; i < carryingObjectList.Count; i++)
        {
            var coin = carryingObjectList[i];
            var at = coin.Object.Position;
            ReleaseToPool(coin);
            if (CustomerManager.instance?.Visitors.LooseCoin(template, at) is not { } cash)
            {
                Log.Warning($"thief '{Object}': no loose-coin template '{template}'; a scattered coin is paid straight to the wallet");
                PayStraight();
                continue;
            }

            cash.GetDroppedFromBump();
            var direction = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 36f * MathF.PI / 180f));
            cash.AddImpact(direction * cashScatterForce);
            Scattered++;
        }

        carryingObjectList.Clear();
        carryingCount = 0;
    }

    protected override void OnCreated()
    {
        navMeshAgent ??= Object.GetComponent<NavAgent>();
        SetSpeed(walkingSpeed);
    }

    protected override void OnFirstFrame()
    {
        cwCommUIInstance?.Object.SetActive(false);
        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);
    }

    protected override void OnTick()
    {
        if (!hasReachedDestination && !justStartedWalking && navMeshAgent is { } agent && !agent.PathPending
            && agent.Velocity.LengthSquared() <= ArrivedSqrSpeed)
        {
            hasReachedDestination = true;
            Arrived();
        }

        if (hasReachedDestination && thiefState == ThiefState.StealingCash)
        {
            currentPickUpRate += Time.DeltaTime;
            if (currentPickUpRate >= pickupRate)
            {
                currentPickUpRate = 0;
                StartStealingCash();
            }
        }
    }

    protected override void OnDestroyed()
    {
        // A thief taken away with the scene gives its coins back rather than leaving them to a dead parent.
        for (int i = 0; i < carryingObjectList.Count; i++)
        {
            ReleaseToPool(carryingObjectList[i]);
        }

        carryingObjectList.Clear();
    }

    /// <summary>One steal step: the counter's top coin joins the stack, or, with the limit held or the mat empty, the thief gets ready to run.</summary>
    private void StartStealingCash()
    {
        var mat = cashierInstance?.matCashOutputInstance;
        if (carryingCount < carryingLimit && mat is not null && mat.myObjectList.Count > 0)
        {
            var coin = mat.myObjectList[^1];
            mat.RemoveLastObject();
            coin.SetVisible(true);
            coin.pickedUp = true;
            coin.StopTweens();
            var slot = cashSlotTransform ?? Object;
            var scale = coin.Object.LocalScale;
            coin.Object.SetParent(slot, keepWorldPose: true);
            coin.MoveLocallyForThief(scale, new Vector3(0, carryingCount * CoinStackStep, 0), CoinFlightDuration);
            carryingObjectList.Insert(0, coin);
            carryingCount++;
            Stolen++;
            return;
        }

        thiefState = ThiefState.GettingReadyToEscape;
        Scene.FindComponent<CameraController>()?.ImmediateHighlightFor(Object);
        _escape ??= Escape;
        Schedule(nameof(Escape), _escape, EscapeDelay);
    }

    /// <summary>The run for the nearest thief exit; "Thief" tells the shopkeeper to take up the net.</summary>
    private void Escape()
    {
        if (thiefState != ThiefState.GettingReadyToEscape)
        {
            return;
        }

        EventManager.TriggerEvent(EventManager.Thief);
        thiefState = ThiefState.Escaping;
        SetSpeed(escapingSpeed);
        var exit = CustomerManager.instance?.Visitors.GetThiefExitPoint(Object.Position) ?? Object.Position;
        WalkTo(exit);
    }

    private void Arrived()
    {
        switch (thiefState)
        {
            case ThiefState.GoingToCashier:
                thiefState = ThiefState.StealingCash;
                currentPickUpRate = 0;
                ShowBubble(CustomerUI.ThiefIcon);
                TurnOnThiefHat();
                if (cashierInstance is { } counter)
                {
                    var to = counter.Object.Position - Object.Position;
                    to.Y = 0;
                    if (to.LengthSquared() > 1e-6f)
                    {
                        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
                    }
                }

                break;
            case ThiefState.Escaping:
                thiefState = ThiefState.SuccessfullyEscaped;
                CompletedLoop();
                break;
            default:
                break;
        }
    }

    /// <summary>The thief leaves: the manager frees the thief place, it shrinks away, "ThiefEscaped" fires and it is switched off. Runs once.</summary>
    private void CompletedLoop()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        if (thiefState == ThiefState.SuccessfullyEscaped)
        {
            // Gone with the money: the coins go back to the pool instead of riding a switched-off thief.
            for (int i = 0; i < carryingObjectList.Count; i++)
            {
                ReleaseToPool(carryingObjectList[i]);
            }

            carryingObjectList.Clear();
            carryingCount = 0;
        }

        CustomerManager.instance?.Visitors.ThiefExits(thiefState != ThiefState.SuccessfullyEscaped, this);
        _afterShrink ??= AfterShrink;
        Tweens.Kill(Object);
        Tweens.Scale(Object, Vector3.Zero, ShrinkDuration).SetEase(Ease.InBack).OnComplete(_afterShrink);
    }

    private void CaughtFace() => ShowBubble(CustomerUI.CaughtIcon);

    private void ShowBubble(string icon)
    {
        if (cwCommUIInstance is { } bubble)
        {
            bubble.Object.SetActive(true);
            bubble.ShowIcon(icon);
        }
    }

    private void AfterShrink()
    {
        cwCommUIInstance?.Object.SetActive(false);
        EventManager.TriggerEvent(EventManager.ThiefEscaped);
        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);
        Object.SetActive(false);
        Gone?.Invoke(this);
    }

    private void WalkTo(Vector3 target)
    {
        navMeshAgent ??= Object.GetComponent<NavAgent>();
        hasReachedDestination = false;
        justStartedWalking = true;
        _clearJustStarted ??= ClearJustStarted;
        Cancel(nameof(ClearJustStarted));
        Schedule(nameof(ClearJustStarted), _clearJustStarted, JustStartedWalkingDuration);
        navMeshAgent?.Resume();
        navMeshAgent?.SetDestination(target);
    }

    private void ClearJustStarted() => justStartedWalking = false;

    private void SetSpeed(float speed)
    {
        if (navMeshAgent is not null)
        {
            navMeshAgent.Speed = speed;
        }
    }

    /// <summary>A coin that leaves the thief goes back to the pool: out from under the thief and switched off.</summary>
    private void ReleaseToPool(MyObjectController coin)
    {
        if (coin.IsDestroyed || coin.Object.IsDestroyed)
        {
            return;
        }

        coin.StopTweens();
        var home = GameManager.instance?.itemPool?.Object;
        coin.Object.SetParent(home, keepWorldPose: true);
        coin.Object.SetActive(false);
    }

    private static void PayStraight()
    {
        if (PlayerHumanController.instance is { } player)
        {
            player.Wallet.Credit(1, CashReason.ThiefCoin);
        }
    }
}
