using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// A store's guided tasks. The onboarding tasks come from the store layout and run once, in order; where the
/// player has got to is kept in the preferences under this object's name, so a restart resumes there. Once they
/// are done (and between smart tasks) the banner and the arrow lead to the next live unlock mat, and customers
/// left waiting at a counter call the player back to it. The banner is <see cref="Banner"/>; the window draws it.
/// </summary>
public sealed partial class TaskManager : SceneComponent
{
    private readonly List<TaskController> _tasks = [];
    private readonly List<MatActivateController> _mats = [];
    private readonly List<CashierController> _counters = [];
    private Action? _showNextMat;
    private Action<int>? _cashChanged;
    private Action? _checkout;
    private bool _smartListening;
    private TaskController? _matTask;
    private TaskController? _checkoutTask;

    /// <summary>The onboarding list, as the layout writes it.</summary>
    public IReadOnlyList<TaskDefinition> Definitions { get; init; } = [];

    public int currentTaskIndex;

    /// <summary>What the banner says once every mat of the store is paid.</summary>
    public const string CompleteText = "Store complete! Stand by the van to drive to the next store";

    /// <summary>Smart tasks may call once more than this many onboarding tasks are done.</summary>
    public int activateSmartTaskAfterIndex = 9;

    public TaskBannerController Banner { get; } = new();

    public IReadOnlyList<TaskController> taskList => _tasks;

    /// <summary>The task showing the way to the next unlock mat, while there is one.</summary>
    public TaskController? matActivateTask => _matTask;

    public bool OnboardingDone => currentTaskIndex >= _tasks.Count;

    private string PreferenceKey => Object.Name;

    protected override void OnCreated()
    {
        for (int i = 0; i < Definitions.Count; i++)
        {
            var d = Definitions[i];
            var t = new TaskController(d.Text, d.Action, null, $"onboarding_{Object.Name}_{i}", d.Steps)
            {
                taskType = TaskType.Onboarding,
            };
            t.SetTaskIndex(i);
            t.Completed += OnTaskCompleted;
            _tasks.Add(t);
        }

        currentTaskIndex = Math.Clamp(GamePlatform.Preferences?.GetInt(PreferenceKey, 0) ?? 0, 0, _tasks.Count);
        _showNextMat = ShowNextMat;
        _cashChanged = _ => ShowNextMat();
        _checkout = ActivateCheckingOutTask;
    }

    protected override void OnFirstFrame()
    {
        ListenForCoins();
        Schedule(nameof(ShowTheNextTask), ShowTheNextTask, 1f);
    }

    protected override void OnDestroyed()
    {
        StopListeningForCoins();
        foreach (var t in _tasks)
        {
            t.Abandon();
        }

        _matTask?.Abandon();
        _checkoutTask?.Abandon();
        if (_smartListening)
        {
            EventManager.StopListening(MatActivateController.MatIsCompletedEvent, _showNextMat!);
            EventManager.StopListeningEventForScore(EventManager.PlayerCash, _cashChanged!);
            EventManager.StopListening(EventManager.SmartCheckoutTask, _checkout!);
        }
    }

    /// <summary>Shows the current onboarding task, skipping any whose fixture is missing or already done.</summary>
    public void ShowTheNextTask()
    {
        while (currentTaskIndex < _tasks.Count)
        {
            var task = _tasks[currentTaskIndex];
            var d = Definitions[currentTaskIndex];
            task.Player = PlayerHumanController.instance;
            task.focusTaskTransform = FocusFor(d);
            if (task.focusTaskTransform is null || AlreadyDone(task))
            {
                if (task.focusTaskTransform is null)
                {
                    Log.Warning($"{d.Where}: task '{d.Text}': no '{d.Fixture}' in this store to point at; skipped");
                }

                Advance(task);
                continue;
            }

            // The ambient next-mat hint gives way to the lesson.
            WithdrawMatTask();
            Banner.SetTask(task, TaskType.Onboarding);
            AimAtCoinsFirst();
            return;
        }

        StartSmartListening();
    }

    /// <summary>Moves on after the onboarding task at <paramref name="taskIndex"/> is done.</summary>
    public void TaskCompleted(int taskIndex)
    {
        if (taskIndex != currentTaskIndex || taskIndex >= _tasks.Count)
        {
            return;
        }

        Advance(_tasks[taskIndex]);
        Schedule(nameof(ShowTheNextTask), ShowTheNextTask, 0.25f);
    }

    /// <summary>Leads to the next unlock mat when nothing else holds the banner.</summary>
    public void ShowNextMat()
    {
        if (!OnboardingDone || (Banner.taskInstance is { } shown && shown != _matTask))
        {
            return;
        }

        var mat = NextLiveMat();
        if (_matTask is { IsActive: true } current && current.focusTaskTransform == mat?.Object)
        {
            return;
        }

        WithdrawMatTask();
        if (mat is null)
        {
            if (AllMatsPaid())
            {
                Banner.Announce(CompleteText);
                PointAtTheVan();
            }

            return;
        }

        _matTask = new TaskController("Pay the next mat: follow the arrow", TaskAction.CompletingMatActivate, mat.Object, $"smart_matActivate_{Object.Name}", 0)
        {
            taskType = TaskType.SmartTask,
            Player = PlayerHumanController.instance,
        };
        _matTask.Completed += _ => Schedule(nameof(ShowNextMat), _showNextMat!, 1.5f);
        Banner.SetTask(_matTask, TaskType.SmartTask);
        AimAtCoinsFirst();
    }

    /// <summary>Customers waiting at a counter: the banner calls the player to the till, if it is free of lessons.</summary>
    public void ActivateCheckingOutTask()
    {
        // A store with fewer lessons than the threshold calls once its lessons are done.
        if (!OnboardingDone || currentTaskIndex <= Math.Min(activateSmartTaskAfterIndex, _tasks.Count - 1) || (Banner.taskInstance is { } shown && shown != _matTask))
        {
            return;
        }

        CashierController? counter = null;
        _counters.Clear();
        Scene.FindComponents(_counters);
        foreach (var c in _counters)
        {
            if (c.Object.ActiveInHierarchy && c.customerAgentList.Count > 0)
            {
                counter = c;
                break;
            }
        }

        if (counter is null)
        {
            return;
        }

        WithdrawMatTask();
        _checkoutTask?.Abandon();
        _checkoutTask = new TaskController("Customers are waiting: serve them at the till", TaskAction.CheckoutCustomer, counter.Object, $"smart_checkout_{Object.Name}", 0)
        {
            taskType = TaskType.SmartTask,
            Player = PlayerHumanController.instance,
        };
        _checkoutTask.Completed += _ => Schedule(nameof(ShowNextMat), _showNextMat!, 0.5f);
        Banner.SetTask(_checkoutTask, TaskType.SmartTask);
    }

    /// <summary>The live unlock mat to pay next: one the wallet covers first, then the earliest in the table.</summary>
    public MatActivateController? NextLiveMat()
    {
        _mats.Clear();
        Scene.FindComponents(_mats, includeInactive: false);
        int cash = PlayerHumanController.instance?.Wallet.Amount ?? 0;
        MatActivateController? best = null;
        bool bestAffordable = false;
        foreach (var m in _mats)
        {
            if (!m.isUnlocked || m.isCompletedAndShouldBeTurnedOff || !m.Object.ActiveInHierarchy)
            {
                continue;
            }

            bool affordable = m.RemainingAmountForCash() <= cash;
            if (best is null || (affordable && !bestAffordable) || (affordable == bestAffordable && m.matActivateIndex < best.matActivateIndex))
            {
                best = m;
                bestAffordable = affordable;
            }
        }

        return best;
    }

    private bool AllMatsPaid()
    {
        _mats.Clear();
        Scene.FindComponents(_mats, includeInactive: true);
        foreach (var m in _mats)
        {
            if (!m.isCompletedAndShouldBeTurnedOff)
            {
                return false;
            }
        }

        return _mats.Count > 0;
    }

    private void StartSmartListening()
    {
        if (_smartListening)
        {
            ShowNextMat();
            return;
        }

        _smartListening = true;
        EventManager.StartListening(MatActivateController.MatIsCompletedEvent, _showNextMat!);
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, _cashChanged!);
        EventManager.StartListening(EventManager.SmartCheckoutTask, _checkout!);
        ShowNextMat();
    }

    private void WithdrawMatTask()
    {
        if (_matTask is { } t)
        {
            t.Abandon();
            Banner.Withdraw(t);
            _matTask = null;
        }
    }

    private void OnTaskCompleted(TaskController task) => TaskCompleted(task.taskIndex);

    private void Advance(TaskController task)
    {
        currentTaskIndex = Math.Max(currentTaskIndex, task.taskIndex + 1);
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, Object.Name, task.taskIndex);

        // The two waiting kinds are shown again after a restart: what they wait for may not have happened in this run.
        if (task.taskActionType is not (TaskAction.WaitingForObjectsGivenInMatoutput or TaskAction.WaitingForCustomerQueueInCashier))
        {
            GamePlatform.Preferences?.SetInt(PreferenceKey, currentTaskIndex);
        }
    }

    private bool AlreadyDone(TaskController task) =>
        task.taskActionType is TaskAction.CompletingMatActivate or TaskAction.WaitingForMatActivateToComplete
        && task.focusTaskTransform?.GetComponent<MatActivateController>() is { isCompletedAndShouldBeTurnedOff: true };

    /// <summary>What a task about the fixture named in its definition points at.</summary>
    private SceneObject? FocusFor(TaskDefinition d)
    {
        if (d.Action == TaskAction.UpgradePlayer)
        {
            return PlayerHumanController.instance?.Object;
        }

        if (d.Action is TaskAction.CompletingMatActivate or TaskAction.WaitingForMatActivateToComplete)
        {
            _mats.Clear();
            Scene.FindComponents(_mats, includeInactive: true);
            foreach (var m in _mats)
            {
                foreach (var o in m.objectToActivateList)
                {
                    if (o is not null && string.Equals(o.Name, d.Fixture, StringComparison.Ordinal))
                    {
                        return m.Object;
                    }
                }
            }

            return null;
        }

        var fixture = Scene.Find(d.Fixture);
        if (fixture is null)
        {
            return null;
        }

        return d.Action switch
        {
            TaskAction.DropOffToShelf => fixture.GetComponentInChildren<MatShelfController>(includeInactive: true)?.Object,
            TaskAction.DropOffToMatInput => fixture.GetComponentInChildren<MatInputController>(includeInactive: true)?.Object,
            TaskAction.CheckoutCustomer or TaskAction.WaitingForCustomerQueueInCashier => fixture.GetComponentInChildren<CashierController>(includeInactive: true)?.Object,
            _ => fixture.GetComponentInChildren<MatOutputController>(includeInactive: true)?.Object,
        };
    }
}
