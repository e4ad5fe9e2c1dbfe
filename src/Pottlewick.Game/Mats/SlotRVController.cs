namespace Pottlewick.Game.Mats;

/// <summary>The slot of a rewarded-ad mat.</summary>
public class SlotRVController : SlotController
{
}
