using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>A porter assigned to one producer: the producer can ask it to bring more of what it consumes.</summary>
public interface IFactoryWorker
{
    /// <summary>The worker is hired and in the store.</summary>
    bool IsWorkerActive { get; }

    /// <summary>Bring <paramref name="kind"/> to <paramref name="factory"/> next.</summary>
    void HelpFactoryWith(FactoryController factory, MyObjectType kind);
}
