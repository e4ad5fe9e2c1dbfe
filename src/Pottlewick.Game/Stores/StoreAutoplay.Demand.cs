using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Whether goods are worth making: the bot feeds a machine only while what it makes has somewhere to go,
/// as a player would. Fed regardless, a machine whose product nobody takes yet (a mill bought before
/// anything bakes with its flour) keeps the shopkeeper walking its goods from the beds to the machine and
/// its product to the bin, while the shelves and the till wait.
/// </summary>
public sealed partial class StoreAutoplay
{
    /// <summary>A shelf, an ingredient mat of a machine or station, or a car wants more of <paramref name="kind"/>.</summary>
    private bool Needed(MyObjectType kind)
    {
        if (Wanted(kind) || CarWants(kind) is not null)
        {
            return true;
        }

        for (int i = 0; i < _producers.Count; i++)
        {
            if (_producers[i] is FactoryInputProduceController { isUnlocked: true } machine && machine.inputObjectType == kind
                && machine.matInputInstance is { objectTypeReq: > 0 } input && input.Object.ActiveInHierarchy
                && (float)input.GetNumberOfObject() / input.objectTypeReq < WantedBelow)
            {
                return true;
            }
        }

        return false;
    }
}
