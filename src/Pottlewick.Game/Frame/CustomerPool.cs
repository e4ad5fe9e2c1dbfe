using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The customer manager's pool of customers. Besides its own copies it adopts every object of the scene
/// that carries an <see cref="IPooledCustomer"/> component (customers placed by a designer) before its
/// first frame; once such a customer finishes its loop and is switched off, it is handed out again.
/// </summary>
public class CustomerPool : GameObjectPool
{
    private readonly List<IPooledCustomer> _found = [];

    /// <summary>A free customer, switched on, as its customer component; null when none can be made or the copy is no customer.</summary>
    public T? GetCustomer<T>()
        where T : class, IPooledCustomer
    {
        var o = Get();
        if (o is null)
        {
            return null;
        }

        var customer = o.GetComponent<T>();
        if (customer is null)
        {
            Log.Error($"customer pool '{Name}': '{o}' has no {typeof(T).Name}");
        }

        return customer;
    }

    /// <summary>Adopts the designer-placed customers (every created component exists by now).</summary>
    protected override void OnFirstFrame()
    {
        _found.Clear();
        Scene.FindComponents(_found, includeInactive: true);
        foreach (var c in _found)
        {
            // A queued customer waits for its "cust" row: handed out before that as a replacement, it would
            // walk in early and its release would then add nobody. The manager adopts it once released.
            if (c is Customers.CustomerAgentController agent && Customers.CustomerManager.instance is { } manager && !manager.IsReleased(agent))
            {
                continue;
            }

            if (c is SceneComponent component)
            {
                AddExisting(component.Object);
            }
        }

        _found.Clear();
    }
}
