using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>Unlock target that lets the cash thief come.</summary>
public class ActivateThief : MasterController
{
    public override void ActivateObject(SceneObject? theActivator, float anyDelay) => CustomerManager.instance?.Visitors.IncreaseTheNumberOfThief();
}
