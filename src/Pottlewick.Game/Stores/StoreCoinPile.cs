using System.Numerics;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Coins lying on the floor at the first visit, each worth 1. Each coin is its own object named
/// "{Name}_{i}", which is also the preference that remembers it was collected.
/// </summary>
public sealed record StoreCoinPile(string Name, Vector3 At, int Amount);
