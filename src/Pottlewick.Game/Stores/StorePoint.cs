using System.Numerics;

namespace Pottlewick.Game.Stores;

/// <summary>A named point of the store (an entrance or an exit).</summary>
public sealed record StorePoint(string Name, Vector3 At);
