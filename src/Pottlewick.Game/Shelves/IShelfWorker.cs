using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// The shelver a shelf calls for help when customers wait at it while it is empty. Workers implement it
/// on their component, so <see cref="Object"/> is the worker's scene object (its activity decides whether
/// it can be asked).
/// </summary>
public interface IShelfWorker
{
    SceneObject Object { get; }

    /// <summary>Customers wait at an empty shelf of <paramref name="inputObjectType"/>.</summary>
    void Help(MyObjectType inputObjectType);
}
