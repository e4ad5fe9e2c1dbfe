namespace Pottlewick.Game.Items;

/// <summary>A prototype helper: the items lying under its object, and which one to pick up next (the first).</summary>
public class PickUpObjectManager : Pottlewick.Engine.Scenes.SceneComponent
{
    private readonly List<MyObjectController> _items = [];

    /// <summary>The item children of its object, in child order (inactive ones left out).</summary>
    public IReadOnlyList<MyObjectController> ListItems()
    {
        _items.Clear();
        foreach (var child in Object.Children)
        {
            if (child.ActiveInHierarchy && child.GetComponent<MyObjectController>() is { } item)
            {
                _items.Add(item);
            }
        }

        return _items;
    }

    /// <summary>The first item child, or null.</summary>
    public MyObjectController? GetNextObject()
    {
        var items = ListItems();
        return items.Count > 0 ? items[0] : null;
    }
}
