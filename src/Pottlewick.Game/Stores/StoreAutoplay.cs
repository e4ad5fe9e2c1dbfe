using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Plays a store as a person would (<c>--autoplay</c>): it only pushes the steering stick and stands on
/// mats. Each time a goal is done it looks at the store the way a player glances at the screen and picks
/// the next one: deliver what it carries, man the till when a customer waits to pay, finish an unlock mat
/// it can afford, collect the coins lying on cash mats, clear dirty plates, restock the emptiest shelf
/// (or feed a machine) from a producer's output, and otherwise put its savings into the live unlock mat.
/// It reads the game but never changes it; it has no randomness of its own, so a run with the same seed
/// is the same run. Deciding allocates nothing: the lists it looks through and the path are reused.
/// </summary>
public sealed partial class StoreAutoplay : IInputSource
{
    /// <summary>Metres from a goal's spot at which the shopkeeper counts as standing on it.</summary>
    public const float ArriveDistance = 0.4f;

    /// <summary>Coins in hand before the bot walks over to part-pay a mat it cannot finish yet.</summary>
    public const int SavingsToPay = 40;

    private const float Step = 1f / 60f;
    private const float CornerDistance = 0.35f;

    // How long a goal may go without anything changing before the bot looks again (seconds).
    private const float Patience = 1.5f;

    // How long a walk may take before the bot gives up on it and thinks again (seconds).
    private const float WalkLimit = 30f;

    private readonly Scene _scene;
    private readonly PlayerHumanController _player;
    private readonly List<Vector3> _corners = [];
    private readonly List<FactoryController> _producers = [];
    private readonly List<ShelfController> _shelves = [];
    private readonly List<CashierController> _counters = [];
    private readonly List<MatCashOutputController> _cash = [];
    private readonly List<MatOutputTable> _plates = [];
    private readonly List<MatActivateController> _unlock = [];
    private readonly List<SceneObject> _floorCoins = [];
    private readonly List<MatTrashController> _bins = [];

    private Goal _goal;
    private Vector3 _target;
    private SceneComponent? _subject;
    private int _want;
    private int _corner;
    private bool _pathMade;
    private float _walked;
    private float _still;
    private int _lastSignature = int.MinValue;

    public StoreAutoplay(Scene scene, PlayerHumanController player)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    private enum Goal
    {
        None,
        Deliver,
        Till,
        Pay,
        PickCoin,
        Collect,
        Plates,
        Fetch,
        Wait,
        StepOff,
        Station,
        Van,
    }

    /// <summary>
    /// Once every worker of the store is hired the bot lets go of the stick for good: what the store earns
    /// from then on is the hired help's doing.
    /// </summary>
    public bool StandStillAfterHiring { get; init; }

    /// <summary>
    /// Once every worker of the store is hired the bot only does the chores no hired worker does (dirty
    /// plates, feeding machines, goods it happens to hold) and otherwise stands where it is: it neither
    /// serves, restocks, collects nor buys. What the store earns is then the hired help's doing.
    /// </summary>
    public bool OnlyChoresAfterHiring { get; init; }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_player.IsDestroyed || !_player.Object.ActiveInHierarchy || (StandStillAfterHiring && AllWorkersHired()))
        {
            state.Axis = Vector2.Zero;
            return;
        }

        if (ChaseThief(state))
        {
            return;
        }

        if (_goal == Goal.None || GoalDone())
        {
            // A mat that took nothing while the shopkeeper stood on it (a dishwasher washing its batch, a full
            // shelf) is stepped off and walked onto again later, as a player would.
            if (_goal == Goal.Deliver && _player.carryingCount > 0 && _still > Patience)
            {
                StepOff();
            }
            else
            {
                Decide();
            }
        }

        var here = _player.Object.Position;
        var to = Flat(_target - here);
        if (to.Length() > ArriveDistance)
        {
            _walked += Step;
            if (_walked > WalkLimit)
            {
                _goal = Goal.None;
                state.Axis = Vector2.Zero;
                return;
            }

            state.Axis = Steer(here);
            return;
        }

        state.Axis = Vector2.Zero;
        int signature = Signature();
        if (signature != _lastSignature)
        {
            _lastSignature = signature;
            _still = 0;
        }
        else
        {
            _still += Step;
        }
    }

    private void Gather()
    {
        _floorCoins.Clear();
        _producers.Clear();
        _scene.FindComponents(_producers, includeInactive: true);
        _shelves.Clear();
        _scene.FindComponents(_shelves, includeInactive: true);
        _counters.Clear();
        _scene.FindComponents(_counters, includeInactive: true);
        _cash.Clear();
        _scene.FindComponents(_cash, includeInactive: true);
        _plates.Clear();
        _scene.FindComponents(_plates, includeInactive: true);
        _bins.Clear();
        _scene.FindComponents(_bins, includeInactive: true);
        _unlock.Clear();
        _scene.FindComponents(_unlock, includeInactive: true);
        if (_scene.FindComponent<Persistence.ProgressManager>(includeInactive: true) is { } progress)
        {
            _floorCoins.AddRange(progress.initialCashList);
        }
    }

    // What changes while standing on a goal: carried items, the wallet, and the goal's own count.
    private int Signature() => (_player.carryingCount * 7919) + _player.Wallet.Amount + (SubjectCount() * 104729);

    private int SubjectCount() => _subject switch
    {
        MatOutputController m => m.GetOutputAmount(),
        CashierController c => c.customerAgentList.Count,
        MatActivateController u => u.currentProgress,
        MatActionController a => a.factoryIM?.currentOutputAmount ?? 0,
        _ => 0,
    };

    private bool GoalDone()
    {
        bool arrived = Flat(_target - _player.Object.Position).Length() <= ArriveDistance;
        switch (_goal)
        {
            case Goal.Deliver:
                return _player.carryingCount == 0 || (arrived && _still > Patience);
            case Goal.Till:
                return _subject is CashierController c && (c.customerAgentList.Count == 0 || (arrived && _still > 6f));
            case Goal.Pay:
                return _subject is MatActivateController m && (!Live(m) || _player.Wallet.Amount == 0 || (arrived && _still > Patience));
            case Goal.PickCoin:
                return _subject is MyObjectController coin && (!coin.Object.ActiveInHierarchy || coin.pickedUp || (arrived && _still > Patience));
            case Goal.Collect:
                return _subject is MatOutputController cash && (cash.GetOutputAmount() == 0 || (arrived && _still > Patience));
            case Goal.Plates:
                return _subject is MatOutputController plates
                    && (_player.carryingCount >= _player.carryingLimit || (arrived && (plates.GetOutputAmount() == 0 || _still > Patience)));
            case Goal.Fetch:
                return _subject is MatOutputController from
                    && (_player.carryingCount >= _want || (arrived && (from.GetOutputAmount() == 0 || _still > Patience)));
            case Goal.Station:
                return _subject is MatActionController { factoryIM: { } station } && (StationWorked(station, arrived) || (arrived && _still > 6f));
            case Goal.Van:
                return VanDone(arrived);
            case Goal.Wait:
            case Goal.StepOff:
                return _still > 0.5f || !arrived && _walked > 3f;
            default:
                return true;
        }
    }

    private void Decide()
    {
        // Fixtures and mats are made on the store's first frame and customers come and go, so look afresh
        // each time; a glance every few seconds costs little and allocates nothing once the lists have grown.
        Gather();
        Reset();
        if (OnlyChoresAfterHiring && AllWorkersHired())
        {
            DecideChore();
            return;
        }

        // Levels are bought from the menu wherever the shopkeeper stands, so before anything else.
        BuyUpgrades(CheapestLiveMat());

        if (DriveVan())
        {
            return;
        }

        if (NearestFloorCoin() is { } coin)
        {
            Set(Goal.PickCoin, coin, coin.Object.Position);
            return;
        }

        if (CounterWaiting() is { } counter)
        {
            Set(Goal.Till, counter, TillOf(counter));
            return;
        }

        if (_player.carryingCount > 0 && DeliverTarget())
        {
            return;
        }

        // Goods with nowhere to go (picked up walking across another producer's mat) only take room in
        // the stack: into the bin with them, so the next job has both hands.
        if (_player.carryingCount > 0 && HoldsThrowable() && Bin() is { } bin)
        {
            Set(Goal.Deliver, bin, bin.Object.Position);
            return;
        }

        var cheapest = CheapestLiveMat();
        if (cheapest is not null && _player.Wallet.Amount >= Remaining(cheapest))
        {
            Set(Goal.Pay, cheapest, cheapest.Object.Position);
            return;
        }

        // Coins enough to buy the next mat come before the plates: with a cashier at the till the plates
        // never run out, and a player would not let the money pile up behind them.
        if (RichestCashMat() is { } rich && cheapest is not null
            && (rich.GetOutputAmount() >= SavingsToPay || _player.Wallet.Amount + rich.GetOutputAmount() >= Remaining(cheapest)))
        {
            Set(Goal.Collect, rich, rich.Object.Position);
            return;
        }

        bool handsFree = _player.carryingCount < _player.carryingLimit;
        if (handsFree && PlatesToClear() is { } plates)
        {
            Set(Goal.Plates, plates, plates.Object.Position);
            return;
        }

        // With a cashier at the till coins land on the counter all the time: a pile worth the walk is
        // collected, a few coins wait while the kitchen and the shelves need hands.
        if (RichestCashMat() is { } pile && pile.GetOutputAmount() >= SavingsToPay)
        {
            Set(Goal.Collect, pile, pile.Object.Position);
            return;
        }

        if (CarWork(handsFree))
        {
            return;
        }

        if (KitchenWork(handsFree))
        {
            return;
        }

        if (handsFree && RestockSource(out int room) is { } source)
        {
            _want = Math.Min(_player.carryingLimit, _player.carryingCount + room);
            Set(Goal.Fetch, source, source.Object.Position);
            return;
        }

        if (RichestCashMat() is { } cash)
        {
            Set(Goal.Collect, cash, cash.Object.Position);
            return;
        }

        if (cheapest is not null && _player.Wallet.Amount >= Math.Min(SavingsToPay, Remaining(cheapest)) && _player.Wallet.Amount > 0)
        {
            Set(Goal.Pay, cheapest, cheapest.Object.Position);
            return;
        }

        // Nothing to do: wait by the first counter's till, where the next customer will want serving.
        for (int i = 0; i < _counters.Count; i++)
        {
            if (_counters[i].isUnlocked)
            {
                Set(Goal.Wait, _counters[i], TillOf(_counters[i]));
                return;
            }
        }

        Set(Goal.Wait, null, _player.Object.Position);
    }

    // What is left to do once the hired help serves, restocks and carries: plates, machines, odd goods.
    private void DecideChore()
    {
        if (_player.carryingCount > 0 && DeliverTarget())
        {
            return;
        }

        if (_player.carryingCount > 0 && HoldsThrowable() && Bin() is { } bin)
        {
            Set(Goal.Deliver, bin, bin.Object.Position);
            return;
        }

        bool handsFree = _player.carryingCount < _player.carryingLimit;
        if (handsFree && PlatesToClear() is { } plates)
        {
            Set(Goal.Plates, plates, plates.Object.Position);
            return;
        }

        if (handsFree && RestockSource(out int room) is { } source)
        {
            _want = Math.Min(_player.carryingLimit, _player.carryingCount + room);
            Set(Goal.Fetch, source, source.Object.Position);
            return;
        }

        Set(Goal.Wait, null, _player.Object.Position);
    }

    private void StepOff()
    {
        var here = _player.Object.Position with { Y = 0 };
        var away = Flat(-here);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        Reset();
        Set(Goal.StepOff, null, here + (away * 3f));
    }

    private void Reset()
    {
        _pathMade = false;
        _walked = 0;
        _still = 0;
        _lastSignature = int.MinValue;
        _subject = null;
    }

    private void Set(Goal goal, SceneComponent? subject, Vector3 target)
    {
        _goal = goal;
        _subject = subject;
        _target = target with { Y = 0 };
    }

    private bool DeliverTarget()
    {
        if (KitchenDelivery() is { } kitchen)
        {
            Set(Goal.Deliver, kitchen, kitchen.Object.Position);
            return true;
        }

        // Try the carried kinds from the top of the stack down: the first with somewhere to go is delivered.
        var list = _player.carryingObjectList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var kind = list[i] is { } item ? item.myObjectType : MyObjectType.NumberOfTypes;
            if (DropFor(kind) is { } mat)
            {
                Set(Goal.Deliver, mat, mat.Object.Position);
                return true;
            }
        }

        return false;
    }

    private bool HoldsThrowable()
    {
        var list = _player.carryingObjectList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { myObjectType: not MyObjectType.Plate_Dirty })
            {
                return true;
            }
        }

        return false;
    }

    private MatTrashController? Bin()
    {
        for (int i = 0; i < _bins.Count; i++)
        {
            if (_bins[i].Object.ActiveInHierarchy)
            {
                return _bins[i];
            }
        }

        return null;
    }

    /// <summary>Where carried goods of <paramref name="kind"/> can go now: the live shelf or machine input with the most room.</summary>
    private MatController? DropFor(MyObjectType kind)
    {
        if (CarWants(kind) is { } car)
        {
            return car;
        }

        MatController? best = null;
        float bestRoom = 0;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.isUnlocked && s.shelfObjectType == kind && s.matShelfInstance is { } mat && mat.Object.ActiveInHierarchy && s.GetShelfRemainingSpot() > bestRoom)
            {
                bestRoom = s.GetShelfRemainingSpot();
                best = mat;
            }
        }

        for (int i = 0; i < _producers.Count; i++)
        {
            if (_producers[i] is FactoryInputProduceController { isUnlocked: true } machine && machine.inputObjectType == kind
                && machine.matInputInstance is { } input && input.Object.ActiveInHierarchy && input.objectTypeReq - input.GetNumberOfObject() > bestRoom)
            {
                bestRoom = input.objectTypeReq - input.GetNumberOfObject();
                best = input;
            }
        }

        return best;
    }

    private CashierController? CounterWaiting()
    {
        for (int i = 0; i < _counters.Count; i++)
        {
            var c = _counters[i];
            // A counter with its own cashier needs nobody else at the till.
            if (c.isUnlocked && !c.isCashierWorkerExisted && c.customerAgentList.Count > 0 && c.customerAgentList[0] is CustomerAgentController first
                && first.customerState is CustomerState.InCashierReadyToPay or CustomerState.InCashierQueue or CustomerState.GoingToCashier)
            {
                return c;
            }
        }

        return null;
    }

    private static Vector3 TillOf(CashierController c) => c.cashierMat?.Position ?? c.Object.Position;

    private MatActivateController? CheapestLiveMat()
    {
        MatActivateController? best = null;
        for (int i = 0; i < _unlock.Count; i++)
        {
            var m = _unlock[i];
            if (Live(m) && (best is null || Remaining(m) < Remaining(best)))
            {
                best = m;
            }
        }

        return best;
    }

    private static bool Live(MatActivateController m) => m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.Object.ActiveInHierarchy && !m.IsDestroyed;

    private static int Remaining(MatActivateController m) => Math.Max(0, m.objectTypeReq - m.currentProgress);

    private MyObjectController? NearestFloorCoin()
    {
        MyObjectController? best = null;
        float bestDistance = float.MaxValue;
        var here = _player.Object.Position;
        for (int i = 0; i < _floorCoins.Count; i++)
        {
            var o = _floorCoins[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<MyObjectController>() is not { pickedUp: false } coin)
            {
                continue;
            }

            float d = Flat(o.Position - here).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = coin;
            }
        }

        return best;
    }

    private MatCashOutputController? RichestCashMat()
    {
        MatCashOutputController? best = null;
        for (int i = 0; i < _cash.Count; i++)
        {
            var c = _cash[i];
            if (c.Object.ActiveInHierarchy && c.GetOutputAmount() > 0 && (best is null || c.GetOutputAmount() > best.GetOutputAmount()))
            {
                best = c;
            }
        }

        return best;
    }

    private MatOutputTable? PlatesToClear()
    {
        bool washer = false;
        for (int i = 0; i < _producers.Count && !washer; i++)
        {
            washer = _producers[i] is FactoryInputProduceController { isUnlocked: true, inputObjectType: MyObjectType.Plate_Dirty, matInputInstance: { } input } && input.Object.ActiveInHierarchy;
        }

        if (!washer || HasWorkingCleaner())
        {
            return null;
        }

        MatOutputTable? best = null;
        for (int i = 0; i < _plates.Count; i++)
        {
            var p = _plates[i];
            if (p.Object.ActiveInHierarchy && p.GetOutputAmount() > 0 && (best is null || p.GetOutputAmount() > best.GetOutputAmount()))
            {
                best = p;
            }
        }

        return best;
    }

    /// <summary>The producer output to fetch from: the one feeding the emptiest shelf or machine input that something can fill.</summary>
    private MatOutputController? RestockSource(out int room)
    {
        room = 0;
        MatOutputController? best = null;
        float bestFill = 0.75f;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (!s.isUnlocked || s.shelfMaxAmount <= 0 || s.GetShelfRemainingSpot() <= 0 || HasWorkingPorter(s))
            {
                continue;
            }

            float fill = s.GetShelfCurrentCapacity();
            if (fill < bestFill && FullestOutputOf(s.shelfObjectType) is { } from)
            {
                bestFill = fill;
                best = from;
                room = s.GetShelfRemainingSpot();
            }
        }

        for (int i = 0; i < _producers.Count; i++)
        {
            if (_producers[i] is not FactoryInputProduceController { isUnlocked: true } machine || machine.matInputInstance is not { } input
                || machine.inputObjectType == MyObjectType.Plate_Dirty || input.objectTypeReq <= 0 || HasWorkingFeeder(machine)
                || !Needed(machine.outputObjectTypeToProduce))
            {
                continue;
            }

            float fill = (float)input.GetNumberOfObject() / input.objectTypeReq;
            if (fill < bestFill && FullestOutputOf(machine.inputObjectType) is { } from)
            {
                bestFill = fill;
                best = from;
                room = input.objectTypeReq - input.GetNumberOfObject();
            }
        }

        return best;
    }

    private MatOutputController? FullestOutputOf(MyObjectType kind)
    {
        MatOutputController? best = null;
        for (int i = 0; i < _producers.Count; i++)
        {
            var p = _producers[i];
            if (p.isUnlocked && p.outputObjectTypeToProduce == kind && p.matOutputInstance is { } mat && mat.Object.ActiveInHierarchy
                && mat.GetOutputAmount() > 0 && (best is null || mat.GetOutputAmount() > best.GetOutputAmount()))
            {
                best = mat;
            }
        }

        return best;
    }

    private Vector2 Steer(Vector3 here)
    {
        var grid = NavGrid.Of(_scene);
        Vector3 reached = default;
        if (!_pathMade)
        {
            _pathMade = true;
            _corner = 0;
            _corners.Clear();
            var status = grid?.FindPath(here, _target, _corners, out reached) ?? NavPathStatus.Invalid;
            if (status == NavPathStatus.Invalid || _corners.Count == 0)
            {
                _corners.Clear();
                _corners.Add(_target);
            }
            else if (status == NavPathStatus.Partial)
            {
                // The spot is inside a fixture (a plate mat on a table): stand at the nearest walkable point,
                // from where the mat's trigger still reaches the shopkeeper.
                _target = reached with { Y = 0 };
            }
        }

        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - here).Length() < CornerDistance)
        {
            _corner++;
        }

        var d = Flat(_corners[_corner] - here);
        float length = d.Length();
        if (length < 1e-4f)
        {
            return Vector2.Zero;
        }

        // Slow down over the last half metre so the stop lands on the spot.
        d /= length;
        float push = _corner == _corners.Count - 1 ? Math.Clamp(length / 0.5f, 0.25f, 1f) : 1f;
        return StickFor(_player, d) * push;
    }

    /// <summary>
    /// The stick that makes <paramref name="player"/> walk along world direction <paramref name="d"/>: the
    /// player turns the stick by its steering rotation onto its forward and right axes, so undo the turn
    /// and read those axes back. Zero for no direction.
    /// </summary>
    public static Vector2 StickFor(PlayerHumanController player, Vector3 d)
    {
        ArgumentNullException.ThrowIfNull(player);
        var local = Vector3.Transform(d, Quaternion.Inverse(player.rotateControl));
        var f = player.vectorForward;
        var r = player.vectorRight;
        float y = f.LengthSquared() > 0 ? Vector3.Dot(local, f) / f.LengthSquared() : 0;
        float x = r.LengthSquared() > 0 ? Vector3.Dot(local, r) / r.LengthSquared() : 0;
        var v = new Vector2(x, y);
        float len = v.Length();
        return len > 1e-4f ? v / len : Vector2.Zero;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    // A shelf a hired porter looks after is left to it.
    private static bool HasWorkingPorter(ShelfController s) =>
        s.assignedWorkerAgent is PlayerWorkerAgentController { isUnlocked: true, isWorkerPaused: false } porter && porter.Object.ActiveInHierarchy;

    // A producer a hired farmer or chef feeds is left to it.
    private static bool HasWorkingFeeder(FactoryController f) =>
        f.assignedWorker is PlayerWorkerFarmController { isUnlocked: true, isWorkerPaused: false } feeder && feeder.Object.ActiveInHierarchy;

    // The tables are left to a hired cleaner.
    private bool HasWorkingCleaner()
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            if (_plates[i].tableSlotInstance is TableSlotController { workerCleanerInstance: PlayerWorkerCleanerController { isUnlocked: true, isWorkerPaused: false } c }
                && c.Object.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private bool AllWorkersHired()
    {
        if (_unlock.Count == 0)
        {
            Gather();
        }

        bool any = false;
        for (int i = 0; i < _unlock.Count; i++)
        {
            if (_unlock[i] is MatUnlockUpgradeController card && card.objectToHighlight is { } hired
                && (hired.GetComponent<PlayerWorkerAgentController>() is not null || hired.GetComponent<WorkerCashierController>() is not null))
            {
                any = true;
                if (!card.isCompletedAndShouldBeTurnedOff)
                {
                    return false;
                }
            }
        }

        return any;
    }
}
