using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>Unlock target that lets VIP customers come — only under the test variant that has them.</summary>
public class ActivateVIP : MasterController
{
    [ThreadStatic]
    private static bool t_customerVIPVariant;

    /// <summary>The test variant with VIP customers is on (set by the test-variant bridge).</summary>
    public static bool customerVIPVariant
    {
        get => t_customerVIPVariant;
        set => t_customerVIPVariant = value;
    }

    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        if (customerVIPVariant)
        {
            CustomerManager.instance?.Visitors.AllowVIPCustomer();
        }
    }
}
