using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Hats;

/// <summary>
/// One hat as content gives it: who it is, what it costs (<see cref="CashCost"/> for cash hats,
/// <see cref="AdCost"/> videos for video hats), whether customers may wear it, and its model (null: no hat at all).
/// </summary>
public sealed record HatDefinition(HatName Name, HatCostType CostType, int CashCost, int AdCost, bool ForCustomers, Look? Look);
