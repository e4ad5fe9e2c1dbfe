using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Mats;

/// <summary>The label over an unlock mat (its price and progress), handed out by the hub like the other world labels.</summary>
public class MatActivateUI : WorldCanvas
{
    /// <summary>Whether the label was in use when the hub last hid the labels.</summary>
    public bool previousStateBeforeHiding;
}
