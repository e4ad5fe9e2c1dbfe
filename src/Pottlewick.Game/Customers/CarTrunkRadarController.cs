using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>The car's boot area: the lid opens when a carrier comes near and closes only once the last one has left.</summary>
public class CarTrunkRadarController : SceneComponent
{
    public CarAgentController? carAgentInstance;

    public int numberOfPlayersOrCustomers;

    protected override void OnCreated() => carAgentInstance ??= Object.GetComponentInParent<CarAgentController>();

    protected override void OnTriggerEnter(in TriggerContact contact)
    {
        if (contact.OtherLayer != GameLayers.Player)
        {
            return;
        }

        numberOfPlayersOrCustomers++;
        carAgentInstance?.OpenTrunk();
    }

    protected override void OnTriggerExit(in TriggerContact contact)
    {
        if (contact.OtherLayer != GameLayers.Player)
        {
            return;
        }

        numberOfPlayersOrCustomers--;
        if (numberOfPlayersOrCustomers <= 0)
        {
            numberOfPlayersOrCustomers = 0;
            carAgentInstance?.CloseTrunk();
        }
    }
}
