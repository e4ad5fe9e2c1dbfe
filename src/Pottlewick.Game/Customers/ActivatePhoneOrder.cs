using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>Unlock target that lets the car with phone orders come.</summary>
public class ActivatePhoneOrder : MasterController
{
    public override void ActivateObject(SceneObject? theActivator, float anyDelay) => CustomerManager.instance?.Visitors.IncreasePhoneOrder();
}
