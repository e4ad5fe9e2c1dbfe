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

    // One pair of arrays per list length up to seven, made with the demand so no visit makes garbage.
    private readonly MyObjectType[][] _kindsByLength = MakeLengths<MyObjectType>();
    private readonly int[][] _countsByLength = MakeLengths<int>();

    /// <summary>Copies both lists into this demand.</summary>
    public void CreateNewDemand(List<MyObjectType> inputObjectTypeList, List<int> inputObjectTypeReqList)
    {
        // The demand keeps one pair of arrays per list length and reuses them, so a customer's later visits
        // make no garbage; arrays shared with a scripted list are never written into.
        int n = Math.Min(inputObjectTypeList.Count, inputObjectTypeReqList.Count);
        if (n < _kindsByLength.Length)
        {
            objectTypeList = _kindsByLength[n];
            objectTypeReqList = _countsByLength[n];
        }
        else
        {
            objectTypeList = new MyObjectType[n];
            objectTypeReqList = new int[n];
        }

        for (int i = 0; i < n; i++)
        {
            objectTypeList[i] = inputObjectTypeList[i];
            objectTypeReqList[i] = inputObjectTypeReqList[i];
        }
    }

    /// <summary>Makes this demand share another's lists (no copy) — scripted lists are handed out so.</summary>
    public void ShareListsOf(CustomerDemand other)
    {
        objectTypeList = other.objectTypeList;
        objectTypeReqList = other.objectTypeReqList;
    }

    private static T[][] MakeLengths<T>()
    {
        var byLength = new T[8][];
        for (int i = 0; i < byLength.Length; i++)
        {
            byLength[i] = new T[i];
        }

        return byLength;
    }

    /// <summary>Both lists empty, all flags false.</summary>
    public void Reset()
    {
        objectTypeList = [];
        objectTypeReqList = [];
        demandUnachievable = false;
        demandToHelpPlayers = false;
        countsTowardsQuota = false;
    }
}
