using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>A carrier that fills fixtures up by standing on their fill-up mats.</summary>
public interface IFillUpWorker
{
    void SteppedOnMatFillUp(MasterController matFillUp);

    void SteppedOutFromMatFillUp(MasterController matFillUp);
}
