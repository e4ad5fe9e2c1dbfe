using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The drive-in car's order mat: a receiving mat that takes exactly what the phone order asks for, item by
/// item, into the car's boot. Per kind it keeps the wanted count, the count handed over and the count
/// landed in the boot; those three are saved under "MatCar" in the store's car file, so an order survives a
/// restart (the loaded goods themselves are not shown again).
/// <para>
/// Saving is wired on creation whatever the file holds, so the first order's progress is autosaved too; a
/// record written while an item was in the air is read back with the handed-over counts lowered to the
/// landed ones, so that item can be brought again and the order can still be completed.
/// </para>
/// </summary>
public class MatCar : MatController
{
    /// <summary>Seconds an item takes to jump into the boot, and the jump's height.</summary>
    public const float JumpDuration = 0.35f;

    public const float JumpHeight = 1f;

    public const string SaveKey = "MatCar";

    private SavedFields? _saved;
    private Action? _saveGame;
    private bool _listening;

    public CarAgentController? carAgentInstance;

    /// <summary>Saved: kind, count pairs in order-entry order.</summary>
    [Saved]
    public List<int> _objectReqDict = [];

    [Saved]
    public List<int> _objectProgressDict = [];

    [Saved]
    public List<int> _objectProgressAnimDict = [];

    /// <summary>The whole order has landed.</summary>
    public bool _isInputSlotFull;

    /// <summary>Per order entry: wanted, handed over and landed counts.</summary>
    public int[] wanted = [];

    public int[] handed = [];

    public int[] landed = [];

    public string saveFileName = "";

    public string saveKeyName = SaveKey;

    /// <summary>The order (kinds and counts).</summary>
    public CustomerDemand customerDemand { get; private set; } = null!;

    /// <summary>Items in the order, and its price: the sum of ceiling(kind price × count).</summary>
    public int numberOfObjects { get; private set; }

    public int calculatedRewardAmount { get; private set; }

    /// <summary>Items in the boot.</summary>
    public int NumberOfObjectItCarries { get; private set; }

    /// <summary>The open phone-order screen, refreshed after every landing.</summary>
    public PhoneOrderMenuController? phoneOrderMenuInstance { get; set; }

    /// <summary>The order widget over the car.</summary>
    public CarUI? carUI { get; private set; }

    /// <summary>Raised after every landing and when the order changes (the window's widget listens).</summary>
    public event Action<MatCar>? ProgressChanged;

    /// <summary>Every kind of the order has landed in full.</summary>
    public bool IsOrderComplete
    {
        get
        {
            if (wanted.Length == 0)
            {
                return false;
            }

            for (int i = 0; i < wanted.Length; i++)
            {
                if (landed[i] < wanted[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    public override bool CheckSlot(MyObjectType inputObjectType)
    {
        int i = IndexOf(inputObjectType);
        return i >= 0 && handed[i] < wanted[i];
    }

    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic)
    {
        int i = IndexOf(objectInput.myObjectType);
        if (i < 0 || handed[i] >= wanted[i])
        {
            return;
        }

        var slot = GetNextTransform();
        var target = slot?.Object ?? Object;
        objectInput.Object.SetParent(target, keepWorldPose: true);
        objectInput.slotControllerInstance = slot;
        objectInput.matInstance = this;
        objectInput.ResetScale();
        AddObjectInput(objectInput);
        NumberOfObjectItCarries++;
        if (SlotIndex < SlotControllerList.Length - 1)
        {
            SlotIndex++;
        }

        handed[i]++;
        if (shouldPlayHaptic)
        {
            VibrateLight();
        }

        var kind = objectInput.myObjectType;
        objectInput.StopTweens();
        Tweens.Rotate(objectInput.Object, target.EulerAngles, JumpDuration);
        Tweens.Jump(objectInput.Object, target.Position, JumpHeight, 1, JumpDuration).OnComplete(LandingFor(kind));
    }

    /// <summary>An item landed in the boot: the kind's landed count grows; the widget and the phone screen are refreshed.</summary>
    public void AfterAnimToMatCustomerComplete(MyObjectType inputObjectType)
    {
        int i = IndexOf(inputObjectType);
        if (i < 0)
        {
            return;
        }

        landed[i] = Math.Min(wanted[i], landed[i] + 1);
        _isInputSlotFull = IsOrderComplete;
        carUI?.ShowProgress(this);
        if (_isInputSlotFull)
        {
            carUI?.ShowIcon(CustomerUI.HappyIcon);
        }

        phoneOrderMenuInstance?.UpdatePhoneOrderMenu(this);
        ProgressChanged?.Invoke(this);
    }

    /// <summary>A fresh car: the boot emptied, the counts back to zero, a new order drawn and priced.</summary>
    public void ResetForNewUse()
    {
        EmptyBoot();
        SlotIndex = 0;
        NumberOfObjectItCarries = 0;
        _isInputSlotFull = false;
        CustomerManager.instance?.SetPhoneOrderDemand(customerDemand);
        StartOrder();
    }

    /// <summary>This order instead of the drawn one (kinds and counts, index for index), nothing loaded yet.</summary>
    public void UseOrder(List<MyObjectType> kinds, List<int> counts)
    {
        customerDemand.CreateNewDemand(kinds, counts);
        StartOrder();
    }

    private void StartOrder()
    {
        int n = customerDemand.objectTypeList.Length;
        wanted = [.. customerDemand.objectTypeReqList];
        handed = new int[n];
        landed = new int[n];
        _isInputSlotFull = false;
        Price();
        carUI?.CreateDemandFor(customerDemand.objectTypeList);
        carUI?.ShowProgress(this);
        SaveGame();
        ProgressChanged?.Invoke(this);
        CustomerManager.instance?.Visitors.PhoneOrders.NewOrder();
    }

    /// <summary>Writes the three maps under "MatCar" into the car file and puts it on storage.</summary>
    public void SaveGame()
    {
        Pack();
        SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        SavedRecords.WriteFile(saveFileName);
    }

    /// <summary>Reads a pending order back (none: false). Items that were in the air when it was saved are owed again.</summary>
    public bool LoadOrder()
    {
        if (!SavedRecords.LoadFrom(saveFileName, saveKeyName, _saved ??= new SavedFields(this)) || _objectReqDict.Count < 2)
        {
            return false;
        }

        int n = _objectReqDict.Count / 2;
        var kinds = new List<MyObjectType>(n);
        var counts = new List<int>(n);
        wanted = new int[n];
        handed = new int[n];
        landed = new int[n];
        for (int i = 0; i < n; i++)
        {
            kinds.Add((MyObjectType)_objectReqDict[2 * i]);
            counts.Add(_objectReqDict[(2 * i) + 1]);
            wanted[i] = counts[i];
            landed[i] = Math.Min(wanted[i], CountFor(_objectProgressAnimDict, kinds[i]));
            handed[i] = landed[i];
        }

        customerDemand.CreateNewDemand(kinds, counts);
        Price();
        _isInputSlotFull = IsOrderComplete;
        carUI?.CreateDemandFor(customerDemand.objectTypeList);
        carUI?.ShowProgress(this);
        ProgressChanged?.Invoke(this);
        return true;
    }

    /// <summary>The goods in the boot go back to the pool (detached and switched off).</summary>
    public void EmptyBoot()
    {
        if (ObjectInputList is null)
        {
            return;
        }

        foreach (var item in ObjectInputList)
        {
            if (item.IsDestroyed || item.Object.IsDestroyed)
            {
                continue;
            }

            item.StopTweens();
            item.slotControllerInstance = null;
            item.matInstance = null;
            item.Object.SetParent(GameManager.instance?.itemPool?.Object, keepWorldPose: true);
            item.Object.SetActive(false);
        }

        ObjectInputList.Clear();
        foreach (var l in _landings)
        {
            l.Busy = false;
        }
    }

    public override void OnExtraAwake()
    {
        carAgentInstance ??= Object.GetComponentInParent<CarAgentController>();
        saveFileName = GameManager.GetCarFileSaveName();
        customerDemand = Scene.CreateObject("Order", Object).AddComponent<CustomerDemand>();
        carUI = Object.GetComponentInChildren<CarUI>(includeInactive: true);
        _saveGame ??= SaveGame;
        EventManager.StartListening(EventManager.StartSaving, _saveGame);
        _listening = true;
    }

    public override void StartMethod()
    {
        if (SlotControllerList.Length == 0)
        {
            var found = new List<SlotInputController>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            SlotControllerList = [.. found];
            if (SlotControllerList.Length == 0)
            {
                Log.Error($"car mat '{Object}' has no boot slots; loaded goods rest on the mat");
            }
        }
    }

    public override void SteppedOn() => carAgentInstance?.SteppedOnOrderMat();

    public override void SteppedAway() => carAgentInstance?.SteppedAwayFromOrderMat();

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            _listening = false;
            EventManager.StopListening(EventManager.StartSaving, _saveGame!);
        }

        EmptyBoot();
    }

    // Items in the air toward the boot, each with its kind; made once and reused, so loading makes no garbage.
    private readonly List<CarLanding> _landings = [];

    private Action LandingFor(MyObjectType kind)
    {
        CarLanding? free = null;
        for (int i = 0; i < _landings.Count; i++)
        {
            if (!_landings[i].Busy)
            {
                free = _landings[i];
                break;
            }
        }

        if (free is null)
        {
            free = new CarLanding(this);
            _landings.Add(free);
        }

        free.Busy = true;
        free.Kind = kind;
        return free.Done;
    }

    private sealed class CarLanding
    {
        private readonly MatCar _mat;

        public CarLanding(MatCar mat)
        {
            _mat = mat;
            Done = Land;
        }

        public Action Done { get; }

        public bool Busy { get; set; }

        public MyObjectType Kind { get; set; }

        private void Land()
        {
            Busy = false;
            _mat.AfterAnimToMatCustomerComplete(Kind);
        }
    }

    private int IndexOf(MyObjectType kind) => customerDemand is null ? -1 : Array.IndexOf(customerDemand.objectTypeList, kind);

    private void Price()
    {
        numberOfObjects = 0;
        decimal total = 0;
        var items = MyObjectManager.instance;
        for (int i = 0; i < customerDemand.objectTypeList.Length; i++)
        {
            numberOfObjects += customerDemand.objectTypeReqList[i];
            total += decimal.Ceiling((decimal)(items?.GetObjectPrize(customerDemand.objectTypeList[i]) ?? 0f) * customerDemand.objectTypeReqList[i]);
        }

        calculatedRewardAmount = total >= int.MaxValue ? int.MaxValue : (int)total;
    }

    private void Pack()
    {
        _objectReqDict.Clear();
        _objectProgressDict.Clear();
        _objectProgressAnimDict.Clear();
        for (int i = 0; i < wanted.Length && i < customerDemand.objectTypeList.Length; i++)
        {
            int kind = (int)customerDemand.objectTypeList[i];
            _objectReqDict.Add(kind);
            _objectReqDict.Add(wanted[i]);
            _objectProgressDict.Add(kind);
            _objectProgressDict.Add(handed[i]);
            _objectProgressAnimDict.Add(kind);
            _objectProgressAnimDict.Add(landed[i]);
        }
    }

    private static int CountFor(List<int> pairs, MyObjectType kind)
    {
        for (int i = 0; i + 1 < pairs.Count; i += 2)
        {
            if (pairs[i] == (int)kind)
            {
                return pairs[i + 1];
            }
        }

        return 0;
    }
}
