using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The boosters as travel sees them where the store has no booster controller of its own: the time left is
/// read from whoever runs each one (the shopkeeper's speed, the producers, the hired help, the customers,
/// the cash), and a booster carried over from another store starts again with the effect sizes below.
/// On the store's root beside the save coordinator; on its first frame it takes over what was handed over.
/// When the store has screens their booster controller runs the boosters (<see cref="RunOn"/>): the store
/// then reads and resumes through it, so a booster carried over shows its HUD timer and starts once.
/// </summary>
public sealed class StoreBoosterTimers : SceneComponent, ITravellingBoosters
{
    private ITravellingBoosters? _controller;
    private bool _takenOver;

    /// <summary>Extra walking speed of the shopkeeper's booster (on a speed of 5.5).</summary>
    public const float PlayerExtraSpeed = 3f;

    /// <summary>Extra speed of every hired worker under the worker booster.</summary>
    public const float WorkerExtraSpeed = 3f;

    /// <summary>How many times faster the producers work under the machine booster.</summary>
    public const float MachineSpeedUpMultiplier = 2f;

    /// <summary>Customers sent in at once by the customer booster.</summary>
    public const int ExtraCustomers = 3;

    /// <summary>
    /// The screens' booster controller runs this store's boosters from now on. A hand-over not yet taken
    /// is taken through it; one already taken (the screens came up late) stays where it was started.
    /// </summary>
    public void RunOn(ITravellingBoosters controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        TakeOver();
    }

    public float RemainingFor(BoosterKind kind) => _controller is { } c ? c.RemainingFor(kind) : kind switch
    {
        BoosterKind.Player => PlayerHumanController.instance is { isBoosterOn: true } p ? p.boosterTimer : 0f,
        BoosterKind.Machine => Scene.FindComponent<StoreBoosters>(includeInactive: true)?.GetMachineBoostRemaining() ?? 0f,
        BoosterKind.Worker => Scene.FindComponent<StoreWorkers>(includeInactive: true)?.BoostRemaining ?? 0f,
        BoosterKind.Customer => CustomerManager.instance?.BoostedCustomersRemaining ?? 0f,
        _ => GameManager.instance?.CashBoostRemaining ?? 0f,
    };

    public void Resume(BoosterKind kind, float seconds)
    {
        if (_controller is { } c)
        {
            c.Resume(kind, seconds);
            return;
        }

        switch (kind)
        {
            case BoosterKind.Player:
                PlayerHumanController.instance?.BoostSpeedBy(PlayerExtraSpeed, seconds);
                break;
            case BoosterKind.Machine:
                Scene.FindComponent<StoreBoosters>(includeInactive: true)?.SpeedUpAllFactoryBy(MachineSpeedUpMultiplier, seconds);
                break;
            case BoosterKind.Worker:
                Scene.FindComponent<StoreWorkers>(includeInactive: true)?.SpeedUpAllWorkersBy(WorkerExtraSpeed, seconds);
                break;
            case BoosterKind.Customer:
                CustomerManager.instance?.SpawnBoostedCustomers(ExtraCustomers, seconds);
                break;
            default:
                GameManager.BoostCash(seconds);
                break;
        }
    }

    // After every fixture's first frame of the store (the registries are filled), so a resumed booster reaches them all.
    protected override void OnFirstFrame() => Schedule(nameof(TakeOver), TakeOver, 0f);

    private void TakeOver()
    {
        if (_takenOver || IsDestroyed)
        {
            return;
        }

        _takenOver = true;
        BoosterHandOver.Arrive(this);
    }
}
