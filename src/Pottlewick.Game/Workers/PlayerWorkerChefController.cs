using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Workers;

/// <summary>
/// The chef: the farmer's job for machines and manual stations. Its responsible kinds name what its
/// stations make (a mill's flour); it keeps their inputs supplied from the producers of what they consume,
/// the emptiest input first. Hiring counts one more chef.
/// </summary>
public class PlayerWorkerChefController : PlayerWorkerFarmController
{
    protected override (FactoryType First, FactoryType Second) StationTypes => (FactoryType.Machine, FactoryType.Manual);

    public override void SetWorkerType() => workerType = WorkerType.Chef;

    protected override void CountHire() => Progress?.IncreaseNumberOfWorkerChef();
}
