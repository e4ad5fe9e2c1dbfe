using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// A pool of copies of one template. An entry is free exactly when its object is inactive: returning
/// an entry means deactivating it, and no separate free list exists to drift out of step. The pool
/// never shrinks and has no upper bound.
/// </summary>
public class GameObjectPool : SceneComponent
{
    /// <summary>Name of the template every copy is made from.</summary>
    public string prefab = "";

    /// <summary>Copies made (and switched off) before the first frame.</summary>
    [Setting]
    public int preloadAmount { get; init; }

    /// <summary>Every copy this pool manages, in order of creation or adoption.</summary>
    public List<SceneObject> managed_list = [];

    /// <summary>Makes <paramref name="count"/> copies and switches each off, ready to hand out.</summary>
    public void Preload(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = MakeCopy();
            if (copy is null)
            {
                return;
            }

            copy.SetActive(false);
        }
    }

    /// <summary>The first free copy, switched on; a new copy at the scene root when none is free. Null if the template is missing.</summary>
    public SceneObject? Get()
    {
        for (int i = 0; i < managed_list.Count; i++)
        {
            var entry = managed_list[i];
            if (!entry.IsDestroyed && !entry.ActiveInHierarchy)
            {
                entry.SetActive(true);
                return entry;
            }
        }

        return MakeCopy();
    }

    /// <summary>Adopts an object already in the scene (a designer-placed customer) so it is recycled like the rest.</summary>
    public void AddExisting(SceneObject existing)
    {
        if (!managed_list.Contains(existing))
        {
            managed_list.Add(existing);
        }
    }

    protected override void OnCreated() => Preload(preloadAmount);

    protected override void OnDestroyed()
    {
        foreach (var entry in managed_list)
        {
            if (!entry.IsDestroyed)
            {
                entry.Destroy();
            }
        }
    }

    private SceneObject? MakeCopy()
    {
        var copy = Scene.Instantiate(prefab);
        if (copy is null)
        {
            Log.Error($"pool '{Name}' cannot make copies: template '{prefab}' is missing");
            return null;
        }

        managed_list.Add(copy);
        return copy;
    }
}
