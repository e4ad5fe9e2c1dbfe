using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Upgrades;

/// <summary>A carrier's stack or speed cell; a worker not hired yet shows "???".</summary>
public sealed class WorkerUpgradeHolder : UpgradeHolder
{
    public WorkerUpgradeHolder(UpgradeMenuController menu, UiElement row, string name, PlayerController worker, WorkerUpgradeType type)
        : base(menu, row, name, UpgradeOffer.ForCarrier(worker, type), "WorkerUpgrade")
    {
        workerInstance = worker;
        workerUpgradeType = type;
    }

    public PlayerController workerInstance { get; }

    public WorkerUpgradeType workerUpgradeType { get; }

    protected override string LockedDescription => "???";
}
