using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Workers;

/// <summary>
/// Marks where a hired worker appears: a worker takes the world position of the marker below it when it is
/// made, so the marker can stand anywhere in the store while the worker's own position is its rest place.
/// The subclasses only say which kind of worker the place is for.
/// </summary>
public class WorkerSpawnPoint : SceneComponent
{
}
