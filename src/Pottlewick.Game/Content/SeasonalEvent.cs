using Pottlewick.Game.Events;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Content;

/// <summary>One prize of an event: sell <see cref="Goal"/> items of <see cref="Item"/> (named <see cref="Label"/> on its row) to claim it.</summary>
public sealed record EventPrize(MyObjectType Item, int Goal, PrizeType Type, int Cash, string Label);

/// <summary>
/// The running event of the event menu (the <c>event</c> map of content/events.yaml): its season (whose
/// end date of the store map it ends on), the key its claims are saved under, the store it travels to and
/// its prizes in the order shown.
/// </summary>
public sealed record SeasonalEvent(PrizeSeason Season, string SaveKey, int Store, IReadOnlyList<EventPrize> Prizes);
