using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// One shopping list: the kinds wanted in fetching order and how many of each. Designers place an ordered
/// set of them under the customer manager (the scripted story); every customer owns one more that is
/// overwritten for each visit.
/// </summary>
public class CustomerDemand : SceneComponent
{
    /// <summary>The kinds wanted, in the order the customer fetches them.</summary>
    public MyObjectType[] objectTypeList = [];

    /// <summary>How many of each kind, index for index with <see cref="objectTypeList"/>.</summary>
    public int[] objectTypeReqList = [];

    /// <summary>Handed out while one of its kinds could not yet be produced or shelved.</summary>
    public bool demandUnachievable;

    /// <summary>Drawn from the easy lists because too many customers waited for unachievable goods.</summary>
    public bool demandToHelpPlayers;

    /// <summary>
    /// The list added one to the manager's walking-demand count of each of its kinds (procedural lists
    /// do); only such a list takes them off again when paid for, so scripted lists never push a count
    /// below zero.
    /// </summary>
    public bool countsTowardsQuota;

    private bool _ownsArrays;

    /// <summary>Copies both lists into this demand.</summary>
    public void CreateNewDemand(List<MyObjectType> inputObjectTypeList, List<int> inputObjectTypeReqList)
    {
        // Reuses this demand's own arrays when the size fits, so a customer's next visit makes no garbage;
        // arrays shared with a scripted list are never written into.
        if (!_ownsArrays || objectTypeList.Length != inputObjectTypeList.Count)
        {
            objectTypeList = new MyObjectType[inputObjectTypeList.Count];
            objectTypeReqList = new int[inputObjectTypeReqList.Count];
            _ownsArrays = true;
        }

        inputObjectTypeList.CopyTo(objectTypeList);
        inputObjectTypeReqList.CopyTo(objectTypeReqList);
    }

    /// <summary>Makes this demand share another's lists (no copy) — scripted lists are handed out so.</summary>
    public void ShareListsOf(CustomerDemand other)
    {
        objectTypeList = other.objectTypeList;
        objectTypeReqList = other.objectTypeReqList;
        _ownsArrays = false;
    }

    /// <summary>Both lists empty, all flags false.</summary>
    public void Reset()
    {
        objectTypeList = [];
        objectTypeReqList = [];
        _ownsArrays = false;
        demandUnachievable = false;
        demandToHelpPlayers = false;
        countsTowardsQuota = false;
    }
}
