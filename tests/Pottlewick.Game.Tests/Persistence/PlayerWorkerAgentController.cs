using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Persistence;

/// <summary>Stands in for the worker of that name: the progression table picks a worker card by the fixture's class name.</summary>
public sealed class PlayerWorkerAgentController : MasterController
{
}
