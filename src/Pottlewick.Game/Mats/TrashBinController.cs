using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A trash bin: workers who cannot place what they carry throw it away on the bin's mat, standing at
/// <see cref="workerSlot"/>. Carriers stepping on the mat are forwarded here, where nothing happens.
/// </summary>
public class TrashBinController : SceneComponent
{
    public Vector3 originalScale;

    /// <summary>Where a worker stands to throw items away: the child "WorkerSlot", else the bin itself.</summary>
    [Child("WorkerSlot")]
    public SceneObject? workerSlot;

    /// <summary>The bin's mat, set by the mat before its first frame.</summary>
    public MatController? matTrash { get; set; }

    public virtual void SteppedOn()
    {
    }

    public virtual void SteppedAway()
    {
    }

    protected override void OnCreated()
    {
        originalScale = Object.LocalScale;
        workerSlot ??= Object;
    }
}
