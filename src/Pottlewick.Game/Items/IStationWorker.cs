using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>A carrier that works manual stations: it steps on and off their action mats.</summary>
public interface IStationWorker
{
    void SteppedOnActionMat(MatActionController matAction);

    void SteppedAwayActionMat(MatActionController matAction);
}
