namespace Pottlewick.Game.Customers;

/// <summary>
/// A VIP's basket: it sweeps its one kind off the shelf — at most <see cref="SweepLimit"/> items, or what
/// the shelf gives before 2 s pass without a landing — and the VIP pays for exactly what it took. Its cells
/// read "ALL"; eating takes the last item and leaves no dirty plate.
/// </summary>
public class MatVIPCustomer : MatCustomer
{
    /// <summary>The most items a VIP takes.</summary>
    public const int SweepLimit = 15;

    /// <summary>Seconds without a landing after which the VIP takes what it has.</summary>
    public const float SweepPause = 2f;

    private Action? _completePickUp;
    private bool _swept;

    /// <summary>The sweep is over and the order is fixed at what was taken.</summary>
    public bool Swept => _swept;

    /// <summary>Items taken off the shelf so far (landed or still in the air).</summary>
    public int Taken => currentObjectProgressList.Count > 0 ? currentObjectProgressList[0] : 0;

    /// <summary>Items landed in the basket so far.</summary>
    public int Landed => currentObjectProgressForAnimationList.Count > 0 ? currentObjectProgressForAnimationList[0] : 0;

    /// <summary>A new visit: the sweep starts again.</summary>
    public void NewSweep()
    {
        CancelAllRoutines();
        _swept = false;
    }

    public override bool WantsMoreOfCurrentEntry() => !_swept && Taken < SweepLimit && base.WantsMoreOfCurrentEntry();

    /// <summary>An item landed: at the limit the sweep ends now, otherwise 2 s after the last landing.</summary>
    public override void AfterAnimToMatCustomerComplete(int index)
    {
        if (index < 0 || index >= currentObjectProgressForAnimationList.Count)
        {
            return;
        }

        currentObjectProgressForAnimationList[index]++;
        if (_swept)
        {
            // The order was fixed while this one was in the air; it is already counted in the price.
            if (Landed >= Taken)
            {
                FinishSweep();
            }

            return;
        }

        _completePickUp ??= CompletePickUp;
        Cancel(nameof(CompletePickUp));
        if (Taken >= SweepLimit)
        {
            CompletePickUp();
        }
        else
        {
            Schedule(nameof(CompletePickUp), _completePickUp, SweepPause);
        }

        UpdateMatUI(false);
    }

    /// <summary>
    /// The sweep ends: the wanted count becomes what was taken (items still in the air included, so a late
    /// landing never changes the price) and the price is worked out again; once all have landed the basket is
    /// full and the VIP goes to a table.
    /// </summary>
    public void CompletePickUp()
    {
        if (_swept || customerDemand.objectTypeReqList.Length == 0)
        {
            return;
        }

        CancelAllRoutines();
        _swept = true;

        // The list may be a scripted one shared with others: the VIP's count goes into its own copy.
        var counts = (int[])customerDemand.objectTypeReqList.Clone();
        counts[0] = Taken;
        customerDemand.objectTypeReqList = counts;
        CalculateRewardAmount();
        if (Landed >= Taken)
        {
            FinishSweep();
        }
    }

    /// <summary>The last item of the basket is eaten: taken off, hidden and back to the pool. Empty: the VIP stands up.</summary>
    public override void EatNextObject(Pottlewick.Game.Mats.MatOutputController matOutputInstance)
    {
        if (objectInputList.Count > 0)
        {
            var item = objectInputList[^1];
            objectInputList.RemoveAt(objectInputList.Count - 1);
            ReduceCarried();
            item.StopTweens();
            item.Object.SetParent(null);
            item.Object.SetActive(false);
            if (objectInputList.Count > 0)
            {
                return;
            }
        }

        TurnOnCashierIcon();
        customerAgentInstance?.CustomerFinishEating();
    }

    private void FinishSweep()
    {
        _isInputSlotFull = true;
        UpdateMatUI(false);
        customerAgentInstance?.DemandMet();
    }
}
