using System.Numerics;

namespace Pottlewick.Game.Stores;

/// <summary>A straight wall on the floor from one point to another; nobody walks through it.</summary>
public sealed record StoreWall(Vector2 From, Vector2 To, float Thickness, float Height);
