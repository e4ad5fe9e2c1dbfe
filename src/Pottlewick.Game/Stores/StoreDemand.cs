using Pottlewick.Game.Items;

namespace Pottlewick.Game.Stores;

/// <summary>One shopping list customers may come in with: kinds and how many of each.</summary>
public sealed record StoreDemand(MyObjectType[] Kinds, int[] Counts);
