using System.Globalization;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// One guided task: a text for the banner, the fixture it is about, and the event that fixture raises each
/// time the player does the wanted thing. Activating it arms the fixture and aims the shopkeeper's arrow;
/// each raise is one step, and the last step completes it, disarms the fixture and frees the banner.
/// </summary>
public sealed class TaskController
{
    private readonly Action _step;

    public TaskController(string description, TaskAction action, SceneObject? focus, string eventListener, int triggerAmount)
    {
        taskDescription = description;
        taskActionType = action;
        focusTaskTransform = focus;
        this.eventListener = eventListener;
        this.triggerAmount = triggerAmount;
        _step = ActionWhenTriggered;
    }

    public string taskDescription;

    public int taskIndex;

    public string eventListener;

    public SceneObject? focusTaskTransform;

    /// <summary>Steps needed; 0 or less means one step and no counter.</summary>
    public int triggerAmount;

    public int currentTriggerAmount;

    public TaskAction taskActionType;

    public TaskBannerController? taskBannerInstance;

    public bool isCompleted;

    public TaskType taskType { get; set; }

    /// <summary>Set while the task is armed; the waiting kinds run without the banner.</summary>
    public bool isBannerRequired { get; private set; }

    /// <summary>The task is armed and listening.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The shopkeeper whose arrow the task aims; the manager gives it.</summary>
    public PlayerHumanController? Player { get; set; }

    /// <summary>Told once when the task completes (the manager moves on).</summary>
    public event Action<TaskController>? Completed;

    /// <summary>Steps needed before the task completes (at least one).</summary>
    public int StepsNeeded => Math.Max(triggerAmount, 1);

    /// <summary>The banner's counter text, "{done}/{needed}", never past the needed count.</summary>
    public string ProgressText =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Min(currentTriggerAmount, triggerAmount)}/{triggerAmount}");

    public static bool IsWaiting(TaskAction action) =>
        action is TaskAction.WaitingForObjectsGivenInMatoutput or TaskAction.WaitingForCustomerQueueInCashier or TaskAction.WaitingForMatActivateToComplete;

    public void SetTaskIndex(int inputIndex) => taskIndex = inputIndex;

    /// <summary>Arms the target, aims the arrow and starts listening. Steps start from none on every activation.</summary>
    public void ActivateTask(TaskBannerController? inputTaskBanner)
    {
        taskBannerInstance = inputTaskBanner;
        isCompleted = false;
        currentTriggerAmount = 0;
        isBannerRequired = !IsWaiting(taskActionType);
        if (!IsActive)
        {
            EventManager.StartListening(eventListener, _step);
            IsActive = true;
        }

        bool arrow = Arm();
        if (arrow && focusTaskTransform is not null)
        {
            Player?.Arrow.PointAt(ArrowTarget, this);
        }
    }

    /// <summary>
    /// Where the arrow leads: the target itself, except at a counter, whose till is behind the desk — the arrow leads
    /// to the spot the shopkeeper serves from, not into the desk.
    /// </summary>
    public SceneObject? ArrowTarget =>
        focusTaskTransform?.GetComponent<CashierController>() is { cashierMat: { } till } ? till : focusTaskTransform;

    /// <summary>One step: counts, shows the counter when this task is the banner's, and completes on the last.</summary>
    public void ActionWhenTriggered()
    {
        if (isCompleted || !IsActive)
        {
            return;
        }

        currentTriggerAmount++;
        if (triggerAmount > 0 && taskBannerInstance?.taskInstance == this)
        {
            taskBannerInstance.UpdateProgress(ProgressText);
        }

        if (currentTriggerAmount < StepsNeeded)
        {
            return;
        }

        isCompleted = true;
        IsActive = false;
        EventManager.StopListening(eventListener, _step);
        Disarm();

        // Only the arrow this task aimed: another task may own it by now.
        Player?.Arrow.HideFor(this);
        taskBannerInstance?.TaskCompleted(this);
        Completed?.Invoke(this);
    }

    /// <summary>Stops listening and disarms without completing (the store is closing, or the target went away).</summary>
    public void Abandon()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        EventManager.StopListening(eventListener, _step);
        Disarm();
        Player?.Arrow.HideFor(this);
    }

    /// <summary>Arms the target by kind; says whether the arrow should point at it.</summary>
    private bool Arm()
    {
        var target = focusTaskTransform;
        switch (taskActionType)
        {
            case TaskAction.CompletingMatActivate:
            case TaskAction.WaitingForMatActivateToComplete:
                target?.GetComponent<MatController>()?.SetTriggerWhenCompleted(eventListener, (int)taskType);
                return taskActionType == TaskAction.CompletingMatActivate;
            case TaskAction.PickUpFromMatOutput:
                target?.GetComponent<MatOutputController>()?.SetTriggerWhenPickUp(eventListener);
                return true;
            case TaskAction.ProductionToMatoutputInputManual:
                target?.GetComponent<MatOutputController>()?.SetTriggerForProductionMatAction(eventListener);
                return true;
            case TaskAction.ProductionToMatoutput:
                target?.GetComponent<MatOutputController>()?.SetTriggerForProduction(eventListener);
                return true;
            case TaskAction.WaitingForObjectsGivenInMatoutput:
                target?.GetComponent<MatOutputController>()?.SetTriggerForWaiting(eventListener);
                return false;
            case TaskAction.DropOffToMatInput:
            case TaskAction.DropOffToShelf:
                target?.GetComponent<MatController>()?.SetTriggerWhenDropOff(eventListener);
                return true;
            case TaskAction.CheckoutCustomer:
                target?.GetComponent<CashierController>()?.SetTriggerWhenCheckingOutCustomer(eventListener);
                return true;
            case TaskAction.WaitingForCustomerQueueInCashier:
                target?.GetComponent<CashierController>()?.SetTriggerWhenCustomerStartedQueueing(eventListener);
                return false;
            case TaskAction.UpgradePlayer:
                (target?.GetComponent<PlayerHumanController>() ?? Player)?.SetTriggerWhenCompleted(eventListener);
                return false;
            default:
                return false;
        }
    }

    private void Disarm()
    {
        if (focusTaskTransform is not { IsDestroyed: false } target)
        {
            return;
        }

        if (target.GetComponent<MatController>() is { } mat)
        {
            mat.DeactivateTrigger((int)taskType);
        }
        else if (target.GetComponent<MatOutputController>() is { } output)
        {
            output.DeactivateTrigger((int)taskType);
        }
        else if (target.GetComponent<CashierController>() is { } counter)
        {
            counter.DeactivateTrigger((int)taskType);
        }
        else if (target.GetComponent<PlayerHumanController>() is { } player)
        {
            player.DeactivateTrigger();
        }
    }
}
