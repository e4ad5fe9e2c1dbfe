using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The store's item pool. Every item is one template whose kind is set on each hand-out; an item is free
/// exactly when its object is inactive, so returning an item means switching it off. The pool never
/// shrinks and has no upper bound: its size is the most items ever in play at once.
/// </summary>
public class MyObjectPool : SceneComponent
{
    /// <summary>
    /// Name of the item template (it must carry a <see cref="MyObjectController"/>). Empty: a bare object
    /// with only the item component, whose look the catalogue gives it on each hand-out.
    /// </summary>
    public string prefab = "";

    /// <summary>Items made (and switched off) before the first frame.</summary>
    [Setting]
    public int preloadAmount { get; init; }

    /// <summary>Every item this pool ever made, in creation order.</summary>
    public List<MyObjectController> managed_list = [];

    /// <summary>The last item handled.</summary>
    public MyObjectController? obj;

    /// <summary>Makes <paramref name="count"/> items at the scene root and switches each off.</summary>
    public void Preload(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = MakeItem();
            if (item is null)
            {
                return;
            }

            item.Object.SetActive(false);
        }
    }

    /// <summary>
    /// The first free item in list order — switched on, reset for reuse and given <paramref name="type"/> —
    /// or a new one when none is free. Null only when the template is missing (logged).
    /// </summary>
    public MyObjectController? Get(MyObjectType type)
    {
        for (int i = 0; i < managed_list.Count; i++)
        {
            var item = managed_list[i];
            if (item.IsDestroyed || item.Object.IsDestroyed || item.Object.ActiveInHierarchy)
            {
                continue;
            }

            item.Object.SetActive(true);
            return HandOut(item, type);
        }

        var made = MakeItem();
        return made is null ? null : HandOut(made, type);
    }

    protected override void OnCreated() => Preload(preloadAmount);

    protected override void OnDestroyed()
    {
        foreach (var item in managed_list)
        {
            if (!item.Object.IsDestroyed)
            {
                item.Object.Destroy();
            }
        }
    }

    private MyObjectController HandOut(MyObjectController item, MyObjectType type)
    {
        item.ResetObjectForPooling();
        item.SetType(type);
        obj = item;
        return item;
    }

    private MyObjectController? MakeItem()
    {
        MyObjectController? item;
        if (prefab.Length == 0)
        {
            item = Scene.CreateObject("Item").AddComponent<MyObjectController>();
        }
        else
        {
            var copy = Scene.Instantiate(prefab);
            if (copy is null)
            {
                Log.Error($"item pool '{Name}' cannot make items: template '{prefab}' is missing");
                return null;
            }

            item = copy.GetComponent<MyObjectController>();
            if (item is null)
            {
                Log.Error($"item pool '{Name}': template '{prefab}' has no MyObjectController; it cannot be an item");
                copy.Destroy();
                return null;
            }
        }

        item.PrepareForPool();
        managed_list.Add(item);
        return item;
    }
}
