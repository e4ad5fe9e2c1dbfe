using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// A world widget floating over a fixture (an upgrade prompt, an ad offer, a worker to unlock). Widgets
/// are pooled by kind; its owner shows it by switching it on and hides it by switching it off, which
/// returns it to its pool. The kinds of widget build on this base.
/// <para>
/// A widget may list goods, one line each (icon and count). Lines are kept with the widget when it is
/// handed out again: a reset hides them and puts them aside for the next owner's lines, so a reused widget
/// shows none of its previous lines and makes no new line objects once it has had as many as it needs.
/// </para>
/// </summary>
public partial class CWRequirementController : SceneComponent
{
    /// <summary>The goods shown, in line order.</summary>
    public List<MyObjectType> objectList = [];

    /// <summary>One line per good, in the same order.</summary>
    public List<CWHolderController> cWHolderControllerList = [];

    private readonly Stack<CWHolderController> _spareLines = new();

    /// <summary>The text the widget shows.</summary>
    public string requirementText = "";

    /// <summary>How far the widget is filled, 0 … 1 (a progress ring or bar).</summary>
    public float fillAmount;

    /// <summary>Line objects made over the widget's life (reused ones are not counted again).</summary>
    public int LinesMade { get; private set; }

    /// <summary>Clears what the previous owner left, before the pool hands the widget out again.</summary>
    public virtual void ResetForNewUse()
    {
        requirementText = "";
        fillAmount = 0;
        Object.LocalScale = System.Numerics.Vector3.One;
        objectList = [];
        cWHolderControllerList ??= [];
        for (int i = cWHolderControllerList.Count - 1; i >= 0; i--)
        {
            var line = cWHolderControllerList[i];
            line.Clear();
            _spareLines.Push(line);
        }

        cWHolderControllerList.Clear();
        Refresh();
    }

    /// <summary>Appends a line for <paramref name="objectType"/>, shown, with the good's icon and no count yet.</summary>
    public void CreateRequirementFor(MyObjectType objectType)
    {
        objectList.Add(objectType);
        if (!_spareLines.TryPop(out var line))
        {
            line = new CWHolderController();
            LinesMade++;
        }

        line.SetObjectFor(objectType);
        cWHolderControllerList.Add(line);
        DrawLine(line);
        Refresh();
    }

    /// <summary>Sets line <paramref name="inputIndex"/>'s count text; an index out of range is ignored.</summary>
    public void UpdateCWRequirement(int inputIndex, string inputText)
    {
        if (inputIndex >= 0 && inputIndex < cWHolderControllerList.Count)
        {
            var line = cWHolderControllerList[inputIndex];
            line.UpdateRequirement(inputText);
            DrawCount(line);
        }
    }

    /// <summary>The line of a good, −1 when it has none.</summary>
    public int GetIndexFor(MyObjectType objectType) => objectList.IndexOf(objectType);

    public void TurnOffIndex(int inputIndex)
    {
        if (inputIndex >= 0 && inputIndex < cWHolderControllerList.Count)
        {
            cWHolderControllerList[inputIndex].Visible = false;
            Refresh();
        }
    }

    public void TurnOnIndex(int inputIndex)
    {
        if (inputIndex >= 0 && inputIndex < cWHolderControllerList.Count)
        {
            cWHolderControllerList[inputIndex].Visible = true;
            Refresh();
        }
    }

    public virtual void HideHolder()
    {
        foreach (var line in cWHolderControllerList)
        {
            line.Visible = false;
        }

        Refresh();
    }

    public virtual void ShowHolder()
    {
        foreach (var line in cWHolderControllerList)
        {
            line.Visible = true;
        }

        Refresh();
    }

    public virtual void PulsatingCash()
    {
    }

    public virtual void StopPulsatingCash()
    {
    }
}

/// <summary>One line of a requirement widget: a good's icon and its count.</summary>
public sealed class CWHolderController
{
    /// <summary>The good whose icon the line shows.</summary>
    public MyObjectType objectType;

    /// <summary>The count text.</summary>
    public string requirementTMP = "";

    public bool Visible;

    public bool isPulsatingCash;

    /// <summary>The line as drawn: the good's icon and the count under it (made once, kept with the line for reuse).</summary>
    internal Engine.Ui.Image? Icon;

    internal Engine.Ui.Label? Count;

    /// <summary>The count as last drawn (a new text is drawn only when the count changes).</summary>
    internal string? CountDrawn;

    public void SetObjectFor(MyObjectType kind)
    {
        objectType = kind;
        requirementTMP = "";
        Visible = true;
        isPulsatingCash = false;
    }

    public void UpdateRequirement(string inputText) => requirementTMP = inputText ?? "";

    /// <summary>Starts the red pulse of the count (once; a pulsing line is left as it is).</summary>
    public void PulsatingCashText() => isPulsatingCash = true;

    public void StopPulsatingCashText() => isPulsatingCash = false;

    /// <summary>Hidden and emptied, ready for another good.</summary>
    public void Clear()
    {
        requirementTMP = "";
        Visible = false;
        isPulsatingCash = false;
    }
}

/// <summary>The label over a customer: the goods on the list, and the coin line that pulses when paying is due.</summary>
public class CWCustomerUIController : CWRequirementController
{
    /// <summary>The coin's line found when the pulse started (−1: none), so stopping stops that one.</summary>
    public int cashIndex = -1;

    public bool cashierIconShown;

    public override void ResetForNewUse()
    {
        base.ResetForNewUse();
        cashIndex = -1;
        cashierIconShown = false;
    }

    public void TurnOnCashier() => cashierIconShown = true;

    /// <summary>Pulses the coin's line; a label without one (an empty list, no coin) has nothing to pulse.</summary>
    public override void PulsatingCash()
    {
        cashIndex = GetIndexFor(MyObjectType.Coin);
        if (cashIndex >= 0)
        {
            cWHolderControllerList[cashIndex].PulsatingCashText();
        }
    }

    public override void StopPulsatingCash()
    {
        if (cashIndex >= 0 && cashIndex < cWHolderControllerList.Count)
        {
            cWHolderControllerList[cashIndex].StopPulsatingCashText();
        }

        cashIndex = -1;
    }
}
