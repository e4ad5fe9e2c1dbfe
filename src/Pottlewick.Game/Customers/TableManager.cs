using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Customers;

/// <summary>
/// Hands out the store's dining seats. Customers who find none wait in <see cref="customerAgentList"/>
/// in arrival order and are called, first come first served, as seats free. While anyone waits it asks
/// the player to clear dirty plates every <see cref="timerToStartAskingPlayer"/> seconds. One per store,
/// reached through <see cref="instance"/>; the tables are its children.
/// </summary>
public class TableManager : SceneComponent, ISeatProvider
{
    [ThreadStatic]
    private static TableManager? s_instance;

    private readonly List<TableSeatController> _tablesFound = [];
    private float _reminderFactor = 1f;

    /// <summary>The tables among the children, in child order.</summary>
    public TableSeatController[] tableList = [];

    /// <summary>Customers waiting for a seat, in arrival order.</summary>
    public List<ISeatedCustomer> customerAgentList { get; } = [];

    /// <summary>Seconds customers have waited.</summary>
    public float currentTimerToTriggerTask;

    /// <summary>Seconds of waiting before help is asked for; doubles after each completed help task.</summary>
    /// <summary>Seconds before the first reminder, as content gives it.</summary>
    [Setting("timerToStartAskingPlayer")]
    public float askingPlayerDelay { get; init; } = 20f;

    /// <summary>Seconds before the next reminder: the content's delay, doubled each time a reminder was answered.</summary>
    public float timerToStartAskingPlayer => askingPlayerDelay * _reminderFactor;

    public static TableManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>
    /// The first free seat of the first unlocked table that has one, taken for the customer; or null, and
    /// the customer waits at the back of the list (never twice).
    /// </summary>
    public TableSlotController? GetTableSlot(ISeatedCustomer askingAgent)
    {
        foreach (var table in tableList)
        {
            if (table.IsDestroyed || !table.isUnlocked)
            {
                continue;
            }

            if (table.GetTableSlot() is { } seat)
            {
                seat.isSlotOccupied = true;
                return seat;
            }
        }

        if (!customerAgentList.Contains(askingAgent))
        {
            customerAgentList.Add(askingAgent);
        }

        return null;
    }

    /// <summary>A customer asks for a seat (the customer's side of <see cref="GetTableSlot(ISeatedCustomer)"/>).</summary>
    ITableSeat? ISeatProvider.GetTableSlot(CustomerAgentController askingAgent) => GetTableSlot(askingAgent);

    /// <summary>A seat freed: the first waiting customer is asked again and leaves the front of the list (it re-joins the back if it still finds none).</summary>
    public void NewTableSlotAvailable()
    {
        if (customerAgentList.Count == 0)
        {
            return;
        }

        var first = customerAgentList[0];
        customerAgentList.RemoveAt(0);
        first.GoToSitDownAndEat();
    }

    /// <summary>A plate-clearing help task was completed: the next wait is twice as long.</summary>
    public void DoubleSmartTaskTimer() => _reminderFactor *= 2f;

    /// <summary>The customer no longer waits (it left the store).</summary>
    public void RemoveWaitingCustomer(ISeatedCustomer customer) => customerAgentList.Remove(customer);

    protected override void OnCreated()
    {
        s_instance = this;
        _tablesFound.Clear();
        Object.GetComponentsInChildren(_tablesFound, includeInactive: true);
        tableList = [.. _tablesFound];
    }

    protected override void OnTick()
    {
        if (customerAgentList.Count == 0)
        {
            currentTimerToTriggerTask = 0;
            return;
        }

        currentTimerToTriggerTask += Time.DeltaTime;
        if (currentTimerToTriggerTask + 1e-5f >= timerToStartAskingPlayer)
        {
            currentTimerToTriggerTask = 0;
            EventManager.TriggerEvent(EventManager.SmartPickUpDirtyPlatesTask);
        }
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
