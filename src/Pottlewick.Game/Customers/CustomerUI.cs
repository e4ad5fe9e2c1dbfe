using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The widget floating over a customer: a cell per wanted kind (<see cref="DemandHolder"/>) and a speech
/// bubble with one icon. Cells made once are reused on every later visit.
/// </summary>
public class CustomerUI : SceneComponent
{
    /// <summary>Icon names the bubble can show.</summary>
    public const string HappyIcon = "happy";

    public const string CashierIcon = "cashier";

    public const string YummyIcon = "yummy";

    public const string TableIcon = "table";

    public const string WaitingTableIcon = "waitingTable";

    public const string BillIcon = "bill";

    /// <summary>The face bubble of a thief: stealing, and caught.</summary>
    public const string ThiefIcon = "thief";

    public const string CaughtIcon = "caught";

    /// <summary>Template of one cell; empty: a bare object with a <see cref="DemandHolder"/>.</summary>
    public string demandHolderPrefab = "";

    /// <summary>Parent of the cells (the widget itself when not set).</summary>
    public SceneObject? demandHolderTransform;

    /// <summary>The speech bubble (shown when an icon is set).</summary>
    public bool customerCommHolderShown;

    /// <summary>The icon now in the bubble.</summary>
    public string customerCommunicationIcon = "";

    public List<MyObjectType> objectList = [];

    public List<DemandHolder> demandHolderList = [];

    /// <summary>Cells made on creation (a generated list has at most five kinds), so a first long list makes no garbage in play.</summary>
    public int preparedCells = 5;

    /// <summary>The bubble is hidden and one cell per entry shows that kind's icon (cells beyond the list are hidden).</summary>
    public virtual void CreateDemandFor(MyObjectType[] objectTypeList)
    {
        customerCommHolderShown = false;
        objectList.Clear();
        for (int i = 0; i < objectTypeList.Length; i++)
        {
            objectList.Add(objectTypeList[i]);
            if (i >= demandHolderList.Count)
            {
                MakeCell();
            }

            var cell = demandHolderList[i];
            cell.SetObjectFor(objectTypeList[i]);
            cell.Object.SetActive(true);
        }

        for (int i = objectTypeList.Length; i < demandHolderList.Count; i++)
        {
            demandHolderList[i].Object.SetActive(false);
        }
    }

    /// <summary>Shows only cell <paramref name="index"/> (and hides the rest).</summary>
    public void ShowOnlyCell(int index)
    {
        for (int i = 0; i < demandHolderList.Count; i++)
        {
            demandHolderList[i].Object.SetActive(i == index && i < objectList.Count);
        }
    }

    /// <summary>Shows cell <paramref name="index"/> in addition to those shown.</summary>
    public void ShowCell(int index)
    {
        if (index >= 0 && index < demandHolderList.Count && index < objectList.Count)
        {
            demandHolderList[index].Object.SetActive(true);
        }
    }

    /// <summary>The bubble shows <paramref name="icon"/> and every cell is hidden.</summary>
    public void ShowIcon(string icon)
    {
        customerCommHolderShown = true;
        customerCommunicationIcon = icon;
        foreach (var cell in demandHolderList)
        {
            cell.Object.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        while (demandHolderList.Count < preparedCells)
        {
            MakeCell().Object.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var cell in demandHolderList)
        {
            if (!cell.IsDestroyed)
            {
                Scene.Destroy(cell.Object);
            }
        }

        demandHolderList.Clear();
    }

    private DemandHolder MakeCell()
    {
        var parent = demandHolderTransform ?? Object;
        var cellObject = (demandHolderPrefab.Length > 0 ? Scene.Instantiate(demandHolderPrefab, parent) : null)
            ?? Scene.CreateObject("DemandHolder", parent);
        var cell = cellObject.GetComponent<DemandHolder>() ?? cellObject.AddComponent<DemandHolder>();
        demandHolderList.Add(cell);
        return cell;
    }
}
