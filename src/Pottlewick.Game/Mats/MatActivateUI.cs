using ObservableText = Pottlewick.Engine.Ui.ObservableValue<string>;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Mats;

/// <summary>The label over an unlock mat (what is still owed), handed out by the hub like the other world labels.</summary>
public class MatActivateUI : WorldCanvas
{
    /// <summary>Whether the label was in use when the hub last hid the labels.</summary>
    public bool previousStateBeforeHiding;

    /// <summary>The text shown (the remaining price as a decimal integer); views bind to it.</summary>
    public ObservableText cashTMP { get; } = new("");

    /// <summary>Sets the shown text.</summary>
    public void UpdateRemainingCash(string cashText) => cashTMP.Value = cashText;
}
