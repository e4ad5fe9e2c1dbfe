using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// The task banner at the top of the screen, as the window reads it: which task it shows, its text and its
/// counter. One task at a time; onboarding tasks that arrive while it is busy wait in a queue (and are armed
/// only when they are shown), smart tasks that arrive then are dropped.
/// </summary>
public sealed class TaskBannerController
{
    /// <summary>Onboarding tasks waiting for the banner, first to show first.</summary>
    public readonly List<TaskController> onboardingTaskList = [];

    /// <summary>The task on the banner; null when it is free.</summary>
    public TaskController? taskInstance { get; private set; }

    public bool isBannerActive => taskInstance is not null && taskInstance.isBannerRequired;

    /// <summary>The shown text; empty when the banner is hidden.</summary>
    public ObservableValue<string> Description { get; } = new("");

    /// <summary>The shown counter ("1/3"); empty when the task has none.</summary>
    public ObservableValue<string> Progress { get; } = new("");

    /// <summary>
    /// Puts the task on the banner and arms it, when the banner is free; otherwise an onboarding task waits
    /// at the back of the queue and a smart task is dropped. Says whether the task was shown.
    /// </summary>
    public bool SetTask(TaskController inputTask, TaskType inputTaskType)
    {
        if (taskInstance is not null)
        {
            if (inputTaskType == TaskType.Onboarding && !onboardingTaskList.Contains(inputTask))
            {
                onboardingTaskList.Add(inputTask);
            }

            return false;
        }

        taskInstance = inputTask;
        inputTask.ActivateTask(this);
        if (inputTask.isBannerRequired)
        {
            Description.Value = inputTask.taskDescription;
            Progress.Value = inputTask.triggerAmount > 0 ? inputTask.ProgressText : "";
        }
        else
        {
            // The waiting kinds run unseen: the banner stays hidden and free for the next task.
            taskInstance = null;
            Description.Value = "";
            Progress.Value = "";
        }

        return true;
    }

    public void UpdateProgress(string inputProgress) => Progress.Value = inputProgress;

    /// <summary>Shows a message with no task behind it (the store is complete); the next task replaces it.</summary>
    public void Announce(string text)
    {
        if (taskInstance is null)
        {
            Description.Value = text;
            Progress.Value = "";
        }
    }

    /// <summary>Frees the banner if this task held it, then shows the first queued task.</summary>
    public void TaskCompleted(TaskController inputTask)
    {
        onboardingTaskList.Remove(inputTask);
        if (taskInstance != inputTask)
        {
            return;
        }

        taskInstance = null;
        Description.Value = "";
        Progress.Value = "";
        while (onboardingTaskList.Count > 0 && taskInstance is null)
        {
            var next = onboardingTaskList[0];
            onboardingTaskList.RemoveAt(0);
            if (!next.isCompleted)
            {
                SetTask(next, next.taskType);
            }
        }
    }

    /// <summary>Takes a task off the banner (and out of the queue) without completing it.</summary>
    public void Withdraw(TaskController inputTask)
    {
        if (taskInstance == inputTask)
        {
            taskInstance = null;
            Description.Value = "";
            Progress.Value = "";
        }

        onboardingTaskList.Remove(inputTask);
    }
}
