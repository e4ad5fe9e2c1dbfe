using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>
/// The item catalogue: price, demand quota and look of every kind, and the units sold per kind.
/// </summary>
public class MyObjectManager : SceneComponent
{
    [ThreadStatic]
    private static MyObjectManager? s_instance;

    private ItemDefinition[] _definitions = [];

    public static MyObjectManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>The catalogue's definitions, one per kind in kind order.</summary>
    public IReadOnlyList<ItemDefinition> Definitions => _definitions;

    /// <summary>Fills the catalogue from content (one definition per kind).</summary>
    public void SetDefinitions(ItemDefinition[] definitions) => _definitions = definitions;

    /// <summary>Gives the object the kind's look. The item keeps its own look object, so hiding or tinting one item leaves the rest alone.</summary>
    public void SetObjectMesh(MyObjectType type, SceneObject target)
    {
        int i = (int)type;
        if (i < 0 || i >= _definitions.Length)
        {
            return;
        }

        if (target.Look is null)
        {
            target.Look = _definitions[i].Look.Clone();
        }
        else
        {
            target.Look.CopyFrom(_definitions[i].Look);
        }
    }

    protected override void OnCreated() => s_instance = this;

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
