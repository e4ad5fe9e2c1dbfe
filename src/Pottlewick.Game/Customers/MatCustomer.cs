using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A customer's basket: its shopping list for this visit, how many of each entry were taken and have
/// landed, the goods carried (in hands or a trolley) and the price to pay. Goods jump in from the shelf;
/// an entry counts as fetched only when its last item has landed.
/// <para>
/// Lifecycle: on creation it makes its own demand and widget and draws the first demand; before the
/// first frame it builds the progress lists and shows the first cell; each later visit is prepared by
/// <see cref="ResetForNewVisit"/>.
/// </para>
/// </summary>
public class MatCustomer : SceneComponent, IItemLandingReceiver
{
    /// <summary>Height of one layer of carried goods, in metres.</summary>
    public const float LayerHeight = 1.5f;

    /// <summary>Jump height and time of an item flying from the shelf into the basket.</summary>
    public const float JumpHeight = 2f;

    /// <summary>The most a basket holds at once: a VIP's whole shelf (15), and one.</summary>
    public const int BasketRoom = 16;

    public const float JumpDuration = 0.5f;

    /// <summary>Time of the dishes' move onto the table, and of a plate onto its plate-mat slot, in seconds.</summary>
    public const float ToTableDuration = 0.25f;

    public const float ToPlateSlotDuration = 0.2f;

    // "landed/wanted" labels made once each: the basket re-labels its cells on every landing.
    [ThreadStatic]
    private static Dictionary<long, string>? t_progressTexts;

    /// <summary>Vertical gap between dishes put on a table, in metres.</summary>
    public float gapBetweenFood = 1.2f;

    public CustomerAgentController? customerAgentInstance;

    /// <summary>The point the widget hangs at (the widget is a child of it).</summary>
    public SceneObject? requirementTextSlot;

    public SlotController[] slotCustomerHandList = [];

    public SlotController[] slotTrolleyList = [];

    /// <summary>Template of the widget; empty: a bare object with a <see cref="CustomerUI"/>.</summary>
    public string customerUIPrefab = "";

    /// <summary>Items placed so far this visit.</summary>
    public int slotIndex;

    /// <summary>Per list entry: items taken from the shelf.</summary>
    public List<int> currentObjectProgressList = [];

    /// <summary>Goods in the basket, in arrival order.</summary>
    public List<MyObjectController> objectInputList = [];

    /// <summary>Per list entry: items that have landed in the basket.</summary>
    public List<int> currentObjectProgressForAnimationList = [];

    /// <summary>The whole list has landed.</summary>
    public bool _isInputSlotFull;

    public bool _usingHand = true;

    /// <summary>The list entry being fetched.</summary>
    public int _demandIndex;

    /// <summary>Slots per layer of carried goods (hand 1, trolley 4).</summary>
    public int _slotPerHeight = 4;

    public int _slotHeight;

    private CustomerUI? _customerUIInstance;
    private bool _demandDrawn;

    public CustomerUI? customerUIInstance => _customerUIInstance;

    /// <summary>This customer's own demand, overwritten for each visit.</summary>
    public CustomerDemand customerDemand { get; private set; } = null!;

    public static CustomerManager? CustomerManagerInstance => CustomerManager.instance;

    /// <summary>Items on the list in all.</summary>
    public int numberOfObjects { get; private set; }

    /// <summary>The price: the sum over entries of ceiling(price × count).</summary>
    public int calculatedRewardAmount { get; private set; }

    /// <summary>Items now in the basket.</summary>
    public int NumberOfObjectItCarries { get; private set; }

    /// <summary>A demand was drawn on creation, so the first visit keeps it.</summary>
    public bool hasUpdatedDemandThroughAwakeMethod { get; set; }

    /// <summary>
    /// Totals from scratch: for every entry the count is added to <see cref="numberOfObjects"/> and
    /// ceiling(price × count) to <see cref="calculatedRewardAmount"/>, computed in decimal so a price
    /// such as 2.2 is not rounded up by a float error (2.2 × 5 is 11, not 12).
    /// </summary>
    public virtual void CalculateRewardAmount()
    {
        numberOfObjects = 0;
        calculatedRewardAmount = 0;
        var items = MyObjectManager.instance;
        var kinds = customerDemand.objectTypeList;
        var counts = customerDemand.objectTypeReqList;
        decimal total = 0;
        for (int i = 0; i < kinds.Length && i < counts.Length; i++)
        {
            numberOfObjects += counts[i];
            decimal price = (decimal)(items?.GetObjectPrize(kinds[i]) ?? 0f);
            total += decimal.Ceiling(price * counts[i]);
        }

        // A basket of dear goods must not throw (or wrap) on its way into an int.
        calculatedRewardAmount = total >= int.MaxValue ? int.MaxValue : (int)total;
    }

    /// <summary>
    /// Prepares the basket for a visit: nothing carried, counters zero, leftovers hidden, and (unless the
    /// demand drawn on creation is still unused) a new demand; then price, progress lists and widget.
    /// </summary>
    public void ResetForNewVisit(CustomerType customerType)
    {
        Object.SetActive(true);
        _isInputSlotFull = false;
        slotIndex = 0;
        _demandIndex = 0;
        NumberOfObjectItCarries = 0;
        _slotPerHeight = 4;
        foreach (var left in objectInputList)
        {
            if (!left.IsDestroyed)
            {
                left.StopTweens();
                left.Object.SetParent(null);
                left.Object.SetActive(false);
            }
        }

        objectInputList.Clear();
        FreeSlots(slotCustomerHandList);
        FreeSlots(slotTrolleyList);
        if (!hasUpdatedDemandThroughAwakeMethod || !_demandDrawn)
        {
            DrawDemand(customerType);
        }

        hasUpdatedDemandThroughAwakeMethod = false;
        CalculateRewardAmount();
        PrepareLists();
    }

    /// <summary>Chooses hand or trolley for the list: more than <paramref name="limitToCarryByHand"/> items go in the trolley.</summary>
    public bool ChooseCarrying(int limitToCarryByHand)
    {
        _usingHand = numberOfObjects <= limitToCarryByHand;
        _slotPerHeight = _usingHand ? 1 : 4;
        return _usingHand;
    }

    /// <summary>The kind now being fetched, or <see cref="MyObjectType.NumberOfTypes"/> when the list is done.</summary>
    public MyObjectType GetNextObjectTypeDemand()
    {
        var kinds = customerDemand.objectTypeList;
        return _demandIndex < kinds.Length ? kinds[_demandIndex] : MyObjectType.NumberOfTypes;
    }

    /// <summary>The current entry still needs items that have not been taken yet (items in flight count as taken).</summary>
    public virtual bool WantsMoreOfCurrentEntry()
    {
        var counts = customerDemand.objectTypeReqList;
        return !_isInputSlotFull && _demandIndex < counts.Length && _demandIndex < currentObjectProgressList.Count
            && currentObjectProgressList[_demandIndex] < counts[_demandIndex];
    }

    /// <summary>The kind is on the list and not all of it has been taken.</summary>
    public bool AnyAvailableSlot(MyObjectType objectType)
    {
        int i = GetIndexFor(objectType);
        return i >= 0 && i < currentObjectProgressList.Count && currentObjectProgressList[i] < customerDemand.objectTypeReqList[i];
    }

    /// <summary>The list index of the kind, or −1.</summary>
    public int GetIndexFor(MyObjectType objectType) => Array.IndexOf(customerDemand.objectTypeList, objectType);

    /// <summary>The item put in last, or null.</summary>
    public MyObjectController? GetObject() => objectInputList.Count > 0 ? objectInputList[^1] : null;

    /// <summary>One item fewer is carried (a variant eats its basket its own way).</summary>
    protected void ReduceCarried() => NumberOfObjectItCarries = Math.Max(0, NumberOfObjectItCarries - 1);

    /// <summary>Drops the item put in last.</summary>
    public void ReduceInput(MyObjectType objectType)
    {
        _ = objectType;
        if (objectInputList.Count > 0)
        {
            objectInputList.RemoveAt(objectInputList.Count - 1);
            NumberOfObjectItCarries = Math.Max(0, NumberOfObjectItCarries - 1);
        }
    }

    /// <summary>
    /// Takes an item from the shelf: it goes onto the next hand or trolley slot (layer = index ÷ slots per
    /// layer), jumps there (2 m, 0.5 s) carrying the entry index it fills, and the entry's taken count grows.
    /// </summary>
    public void ReceiveInput(MyObjectController objectInput)
    {
        objectInput.ResetLink();
        int layer = _slotPerHeight > 0 ? slotIndex / _slotPerHeight : 0;
        int slotNumber = _slotPerHeight > 0 ? slotIndex % _slotPerHeight : slotIndex;
        var slots = _usingHand ? slotCustomerHandList : slotTrolleyList;
        var slot = slotNumber < slots.Length ? slots[slotNumber] : null;
        SceneObject parent = Object;
        if (slot is not null)
        {
            slot.isSlotOccupied = true;
            parent = slot.Object;
        }

        objectInput.Object.SetParent(parent, keepWorldPose: true);
        objectInput.ResetScale();
        objectInput.SetVisible(true);
        objectInputList.Add(objectInput);
        NumberOfObjectItCarries++;
        if (NumberOfObjectItCarries == 1)
        {
            customerAgentInstance?.CheckIdleAnimation();
        }

        objectInput.JumpLocallyToMatCustomer(_demandIndex, new Vector3(0, layer * LayerHeight, 0), JumpHeight, Vector3.Zero, JumpDuration, this);
        slotIndex++;
        if (_demandIndex < currentObjectProgressList.Count)
        {
            currentObjectProgressList[_demandIndex]++;
        }
    }

    /// <summary>
    /// An item's jump ended: its entry's landed count grows. All landed → the basket is full and the
    /// customer's demand is met; the current entry landed in full → the next entry is fetched.
    /// </summary>
    public virtual void AfterAnimToMatCustomerComplete(int index)
    {
        int objectIndex = index;
        if (objectIndex < 0 || objectIndex >= currentObjectProgressForAnimationList.Count)
        {
            return;
        }

        currentObjectProgressForAnimationList[objectIndex]++;
        var counts = customerDemand.objectTypeReqList;
        bool all = true;
        for (int i = 0; i < counts.Length; i++)
        {
            if (currentObjectProgressForAnimationList[i] < counts[i])
            {
                all = false;
                break;
            }
        }

        if (all)
        {
            _isInputSlotFull = true;
            UpdateMatUI(false);
            customerAgentInstance?.DemandMet();
            return;
        }

        if (_demandIndex < counts.Length && currentObjectProgressForAnimationList[_demandIndex] >= counts[_demandIndex])
        {
            _demandIndex++;
            _customerUIInstance?.ShowCell(_demandIndex);
            customerAgentInstance?.GetTheNextObjectTypeAndGo();
        }

        UpdateMatUI(false);
    }

    /// <summary>Each cell reads "landed/wanted" ("ALL" for a VIP); a complete entry's cell is hidden.</summary>
    public virtual void UpdateMatUI(bool shouldAnimate)
    {
        _ = shouldAnimate;
        if (_customerUIInstance is not { } ui)
        {
            return;
        }

        var counts = customerDemand.objectTypeReqList;
        bool vip = customerAgentInstance?.customerType == CustomerType.VIP;
        for (int i = 0; i < counts.Length && i < ui.demandHolderList.Count; i++)
        {
            var cell = ui.demandHolderList[i];
            int landed = currentObjectProgressForAnimationList[i];
            cell.UpdateDemand(vip ? "ALL" : ProgressText(landed, counts[i]));
            if (landed >= counts[i])
            {
                cell.Object.SetActive(false);
            }
        }
    }

    /// <summary>Every carried item leaves the basket for the plate mat, stacked <see cref="gapBetweenFood"/> apart.</summary>
    public void MovePlatesToTable(MatOutputController matOutputInstance)
    {
        var at = matOutputInstance.Object.Position;
        for (int i = 0; i < objectInputList.Count; i++)
        {
            var item = objectInputList[i];
            item.StopTweens();
            item.Object.SetParent(null, keepWorldPose: true);
            float y = item.Object.Position.Y + (i * gapBetweenFood);
            Tweens.Move(item.Object, new Vector3(at.X, y, at.Z), ToTableDuration);
        }

        TurnOnIcon(CustomerUI.YummyIcon);
    }

    /// <summary>
    /// The first dish is eaten: it becomes a dirty plate on the plate mat's next free slot. When the basket is
    /// empty the customer stands up. A full plate mat puts the plate back into the item pool (logged).
    /// </summary>
    public virtual void EatNextObject(MatOutputController matOutputInstance)
    {
        if (objectInputList.Count == 0)
        {
            customerAgentInstance?.CustomerFinishEating();
            return;
        }

        var item = objectInputList[0];
        objectInputList.RemoveAt(0);
        NumberOfObjectItCarries = Math.Max(0, NumberOfObjectItCarries - 1);
        var slot = matOutputInstance.GetNextOutputSlotController();
        item.StopTweens();
        if (slot is null)
        {
            Log.Error($"customer '{customerAgentInstance?.Object ?? Object}': plate mat '{matOutputInstance.Object}' is full; a plate was put away");
            item.Object.SetParent(null);
            item.Object.SetActive(false);
        }
        else
        {
            slot.isSlotOccupied = true;
            item.Object.SetParent(slot.Object, keepWorldPose: true);
            item.SetType(MyObjectType.Plate_Dirty);
            item.slotControllerInstance = slot;
            item.Object.LocalRotation = Quaternion.Identity;
            Tweens.LocalMove(item.Object, Vector3.Zero, ToPlateSlotDuration);
            matOutputInstance.GiveObject(item);
        }

        if (objectInputList.Count == 0)
        {
            TurnOnCashierIcon();
            customerAgentInstance?.CustomerFinishEating();
        }
    }

    public void TurnOnWaitingTableIcon() => TurnOnIcon(CustomerUI.WaitingTableIcon);

    public void TurnOnTableIcon() => TurnOnIcon(CustomerUI.TableIcon);

    public void TurnOnCashierIcon() => TurnOnIcon(CustomerUI.CashierIcon);

    public void TurnOnHappyFace() => TurnOnIcon(CustomerUI.HappyIcon);

    /// <summary>Hides the widget.</summary>
    public void DeactivateCWRequirement() => _customerUIInstance?.Object.SetActive(false);

    public void EnableHandSlot() => ChooseCarrying(int.MaxValue);

    public void EnableTrolleySlot() => ChooseCarrying(-1);

    protected override void OnCreated()
    {
        customerAgentInstance ??= Object.GetComponentInParent<CustomerAgentController>();
        var demandObject = Scene.CreateObject("Demand", Object);
        customerDemand = demandObject.AddComponent<CustomerDemand>();
        var parent = requirementTextSlot ?? Object;
        var uiObject = (customerUIPrefab.Length > 0 ? Scene.Instantiate(customerUIPrefab, parent) : null) ?? Scene.CreateObject("CustomerUI", parent);
        _customerUIInstance = uiObject.GetComponent<CustomerUI>() ?? uiObject.AddComponent<CustomerUI>();
        if (slotCustomerHandList.Length == 0)
        {
            var found = new List<SlotCustomerHandController>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            slotCustomerHandList = [.. found];
        }

        if (slotTrolleyList.Length == 0)
        {
            slotTrolleyList = slotCustomerHandList;
        }

        ReserveRoom();

        if (CustomerManagerInstance is not null)
        {
            DrawDemand(customerAgentInstance?.customerType ?? CustomerType.Normal);
            hasUpdatedDemandThroughAwakeMethod = true;
        }
    }

    // A pooled customer's basket meets its fullest order at some point in a long session: the room for it
    // (the list, the slots' and the basket's own children) is made now rather than grown in the middle of play.
    private void ReserveRoom()
    {
        objectInputList.EnsureCapacity(BasketRoom);
        Object.ReserveChildren(Object.Children.Count + BasketRoom);
        foreach (var slots in (ReadOnlySpan<SlotController[]>)[slotCustomerHandList, slotTrolleyList])
        {
            foreach (var slot in slots)
            {
                slot.Object.ReserveChildren(slot.Object.Children.Count + (BasketRoom / Math.Max(1, slots.Length)) + 1);
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (!_demandDrawn)
        {
            DrawDemand(customerAgentInstance?.customerType ?? CustomerType.Normal);
            hasUpdatedDemandThroughAwakeMethod = true;
        }

        if (currentObjectProgressList.Count != customerDemand.objectTypeList.Length)
        {
            PrepareLists();
        }
    }

    private static string ProgressText(int landed, int wanted)
    {
        long key = ((long)landed << 32) | (uint)wanted;
        var texts = t_progressTexts ??= [];
        if (!texts.TryGetValue(key, out var text))
        {
            text = $"{landed}/{wanted}";
            texts[key] = text;
        }

        return text;
    }

    private static void FreeSlots(SlotController[] slots)
    {
        foreach (var s in slots)
        {
            s.isSlotOccupied = false;
        }
    }

    private void DrawDemand(CustomerType customerType)
    {
        if (CustomerManagerInstance is { } manager)
        {
            manager.SetNextCustomerDemand(customerDemand, customerType);
        }

        _demandDrawn = true;
        CalculateRewardAmount();
    }

    private void TurnOnIcon(string icon)
    {
        if (_customerUIInstance is { } ui)
        {
            ui.Object.SetActive(true);
            ui.ShowIcon(icon);
        }
    }

    private void PrepareLists()
    {
        int n = customerDemand.objectTypeList.Length;
        currentObjectProgressList.Clear();
        currentObjectProgressForAnimationList.Clear();
        for (int i = 0; i < n; i++)
        {
            currentObjectProgressList.Add(0);
            currentObjectProgressForAnimationList.Add(0);
        }

        if (_customerUIInstance is { } ui)
        {
            ui.Object.SetActive(true);
            ui.CreateDemandFor(customerDemand.objectTypeList);
            UpdateMatUI(false);
            ui.ShowOnlyCell(0);
        }
    }
}
