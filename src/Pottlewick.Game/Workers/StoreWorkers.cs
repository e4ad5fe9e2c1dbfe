using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Workers;

/// <summary>
/// The store's hired help, beside the save coordinator on the store's root: every carrier worker below the
/// root (hired or not), the porters and shelvers among them, and the cashier workers, each numbered within
/// its kind. The worker booster reaches them all through <see cref="SpeedUpAllWorkersBy"/>; it remembers
/// when the booster ends, so a worker hired while it runs joins it for the rest of its time.
/// </summary>
public sealed class StoreWorkers : SceneComponent
{
    private readonly List<PlayerController> _carriers = [];
    private readonly List<WorkerCashierController> _cashiers = [];
    private readonly List<WorkerKitchenhandController> _kitchenhands = [];
    private double _boostEndsAt;
    private float _boostAmount;

    /// <summary>The porter-type workers below the root (porters, shelvers, chefs, farmers), hired or not.</summary>
    public PlayerWorkerAgentController[] allWorkerList { get; private set; } = [];

    /// <summary>Porters and shelvers: the porter-type workers that are neither chefs, farmers nor cleaners.</summary>
    public List<PlayerWorkerAgentController> workerShelfList { get; } = [];

    /// <summary>The cleaners, hired or not (numbered apart from the porters).</summary>
    public List<PlayerWorkerAgentController> workerCleanerList { get; } = [];

    /// <summary>The cashier workers' scene objects, hired or not.</summary>
    public SceneObject[] workerCashierList { get; private set; } = [];

    /// <summary>The cashier workers themselves, in the order of <see cref="workerCashierList"/>.</summary>
    public IReadOnlyList<WorkerCashierController> CashierWorkers => _cashiers;

    /// <summary>The kitchenhands, hired or not.</summary>
    public IReadOnlyList<WorkerKitchenhandController> Kitchenhands => _kitchenhands;

    /// <summary>Seconds the worker booster still runs; 0 or less when it is off.</summary>
    public float BoostRemaining => (float)(_boostEndsAt - Time.Time);

    /// <summary>Takes the workers below <paramref name="root"/>, active or not, and numbers them within their kind.</summary>
    public void Gather(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var porters = new List<PlayerWorkerAgentController>();
        root.GetComponentsInChildren(porters, includeInactive: true);
        allWorkerList = [.. porters];
        workerShelfList.Clear();
        workerCleanerList.Clear();
        foreach (var w in porters)
        {
            if (w is PlayerWorkerCleanerController)
            {
                w.workerIndex = workerCleanerList.Count;
                workerCleanerList.Add(w);
            }
            else if (w is not PlayerWorkerFarmController && w.workerType is not (WorkerType.Chef or WorkerType.Farmer))
            {
                w.workerIndex = workerShelfList.Count;
                workerShelfList.Add(w);
            }
        }

        _cashiers.Clear();
        root.GetComponentsInChildren(_cashiers, includeInactive: true);
        workerCashierList = new SceneObject[_cashiers.Count];
        for (int i = 0; i < _cashiers.Count; i++)
        {
            _cashiers[i].workerIndex = i;
            workerCashierList[i] = _cashiers[i].Object;
        }

        _kitchenhands.Clear();
        root.GetComponentsInChildren(_kitchenhands, includeInactive: true);
        for (int i = 0; i < _kitchenhands.Count; i++)
        {
            _kitchenhands[i].workerIndex = i;
        }
    }

    /// <summary>Every carrier below <paramref name="root"/>, hired or not (the worker menu lists them after the player).</summary>
    public List<PlayerController> GetAllWorkerList(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _carriers.Clear();
        root.GetComponentsInChildren(_carriers, includeInactive: true);
        return _carriers;
    }

    /// <summary>
    /// The worker booster: every working porter-type worker walks <paramref name="amount"/> m/s faster and
    /// every working cashier worker twice as fast, for <paramref name="duration"/> seconds.
    /// </summary>
    public void SpeedUpAllWorkersBy(float amount, float duration)
    {
        _boostEndsAt = Time.Time + duration;
        _boostAmount = amount;
        foreach (var w in allWorkerList)
        {
            if (!w.IsDestroyed && w.Object.ActiveInHierarchy && w.isUnlocked)
            {
                w.BoostSpeedBy(amount, duration);
            }
        }

        foreach (var c in _cashiers)
        {
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy && c.isUnlocked)
            {
                c.BoostWorkingSpeed(duration);
            }
        }

        foreach (var k in _kitchenhands)
        {
            if (!k.IsDestroyed && k.Object.ActiveInHierarchy && k.isUnlocked)
            {
                k.BoostWorkingSpeed(duration);
            }
        }
    }

    /// <summary>A kitchenhand hired while the worker booster runs is boosted for the rest of its time.</summary>
    public void JoinRunningBoost(WorkerKitchenhandController worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (BoostRemaining > 0)
        {
            worker.BoostWorkingSpeed(BoostRemaining);
        }
    }

    /// <summary>A porter hired while the worker booster runs gets the hiring boost for the rest of its time.</summary>
    public void JoinRunningBoost(PlayerWorkerAgentController worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (BoostRemaining > 0)
        {
            worker.BoostSpeedBy(PlayerWorkerAgentController.HireBoostSpeed, BoostRemaining);
        }
    }

    /// <summary>A cashier hired while the worker booster runs is boosted for the rest of its time.</summary>
    public void JoinRunningBoost(WorkerCashierController worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (BoostRemaining > 0)
        {
            worker.BoostWorkingSpeed(BoostRemaining);
        }
    }

    /// <summary>The extra speed of the running booster, metres per second (0 when none runs).</summary>
    public float BoostAmount => BoostRemaining > 0 ? _boostAmount : 0f;
}
