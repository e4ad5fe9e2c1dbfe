using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>What the catalogue content says of one item kind: its price, its demand quota and its look.</summary>
public sealed record ItemDefinition(MyObjectType Kind, float RewardPrize, int DemandQuota, Look Look);
