/*
 * Follows guided tasks from the moment they are given to the banner until they complete. SetTask
 * arms a task on its own event name, each trigger of that event advances it one step, and
 * completion frees the banner or hands it to a waiting onboarding task. Steps travel over the
 * static event bus, so the constructor loads a scene with a bus before a task is armed. The
 * results are read from the banner's Progress and Description and from the task's own counter. The
 * last tests cover the guiding arrow's scale and which task may hide it.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Guidance;

/// <summary>The banner and the steps of guided tasks, on a scene that holds only the event bus.</summary>
public sealed class TaskBannerTests
{
    private readonly GameHost _host;

    public TaskBannerTests()
    {
        _host = new GameHost(new MemoryLog());
        _host.Catalog.Register(1, "Store1", s => s.CreateObject("EventManager").AddComponent<EventManager>());
        _host.LoadScene(1);
    }

    /// <summary>
    /// Builds a task listening to "evt_" plus its name, so several tasks in one test advance
    /// independently. The name is also the description the banner shows, and 0 steps means a task
    /// without a counter.
    /// </summary>
    private static TaskController Task(string name, int steps, TaskAction action = TaskAction.PickUpFromMatOutput, TaskType type = TaskType.Onboarding) =>
        new(name, action, null, "evt_" + name, steps) { taskType = type };

    [Fact]
    public void A_task_of_three_steps_counts_0_1_2_of_3_and_completes_on_the_third_freeing_the_banner()
    {
        var banner = new TaskBannerController();
        var task = Task("stock", 3);
        var seen = new List<string>();
        // Subscribed before SetTask, otherwise the opening "0/3" would be missed.
        banner.Progress.Changed += seen.Add;

        Assert.True(banner.SetTask(task, TaskType.Onboarding));
        Assert.Equal("stock", banner.Description.Value);
        EventManager.TriggerEvent("evt_stock");
        EventManager.TriggerEvent("evt_stock");
        Assert.False(task.isCompleted);
        EventManager.TriggerEvent("evt_stock");
        // A fourth event after completion. The exact list below, ending in the empty text of the
        // freed banner, shows that the finished task no longer counts.
        EventManager.TriggerEvent("evt_stock");

        Assert.True(task.isCompleted);
        Assert.Equal(["0/3", "1/3", "2/3", "3/3", ""], seen);
        Assert.Null(banner.taskInstance);
        Assert.Equal("", banner.Description.Value);
    }

    [Fact]
    public void A_task_of_no_count_completes_on_its_first_step_and_shows_no_counter()
    {
        var banner = new TaskBannerController();
        var task = Task("buy", 0);
        banner.SetTask(task, TaskType.Onboarding);
        Assert.Equal("", banner.Progress.Value);

        EventManager.TriggerEvent("evt_buy");

        Assert.True(task.isCompleted);
        Assert.Null(banner.taskInstance);
    }

    [Fact]
    public void An_onboarding_task_arriving_at_a_busy_banner_waits_unarmed_and_a_smart_task_is_dropped()
    {
        var banner = new TaskBannerController();
        var first = Task("first", 0);
        var queued = Task("queued", 0);
        var smart = Task("smart", 0, type: TaskType.SmartTask);
        banner.SetTask(first, TaskType.Onboarding);

        // Both refusals return false, but with different results: the onboarding task is kept in
        // onboardingTaskList, while the smart task is forgotten.
        Assert.False(banner.SetTask(queued, TaskType.Onboarding));
        Assert.False(banner.SetTask(smart, TaskType.SmartTask));

        // The waiting task is not armed yet: its event does nothing, so it cannot finish behind the banner's back.
        EventManager.TriggerEvent("evt_queued");
        Assert.False(queued.isCompleted);
        Assert.Equal("first", banner.Description.Value);

        // Completing the first task takes the queued one off the list, shows it and arms it, so
        // from here on its event counts.
        EventManager.TriggerEvent("evt_first");
        Assert.Same(queued, banner.taskInstance);
        Assert.Equal("queued", banner.Description.Value);
        Assert.Empty(banner.onboardingTaskList);
        Assert.False(smart.IsActive);

        EventManager.TriggerEvent("evt_queued");
        Assert.True(queued.isCompleted);
        Assert.Null(banner.taskInstance);
    }

    [Fact]
    public void A_step_of_a_task_without_the_banner_leaves_the_shown_counter_alone()
    {
        var banner = new TaskBannerController();
        var shown = Task("shown", 3);
        banner.SetTask(shown, TaskType.Onboarding);
        EventManager.TriggerEvent("evt_shown");

        // A waiting task runs unseen beside the shown one.
        var unseen = Task("unseen", 5, TaskAction.WaitingForObjectsGivenInMatoutput);
        // ActivateTask arms the task without making it the banner's taskInstance. Its step must
        // raise its own counter to 1 and not write "1/5" over the shown "1/3".
        unseen.ActivateTask(banner);
        EventManager.TriggerEvent("evt_unseen");

        Assert.Equal("1/3", banner.Progress.Value);
        Assert.Same(shown, banner.taskInstance);
        Assert.Equal(1, unseen.currentTriggerAmount);
    }

    [Fact]
    public void A_task_activated_again_counts_from_nothing_and_never_shows_more_steps_than_it_needs()
    {
        var banner = new TaskBannerController();
        var task = Task("again", 3, type: TaskType.SmartTask);
        banner.SetTask(task, TaskType.SmartTask);
        for (int i = 0; i < 3; i++)
        {
            EventManager.TriggerEvent("evt_again");
        }

        Assert.True(task.isCompleted);
        // The counter stands at 3 from the first run. Without a reset the banner would open at
        // "3/3" and the next event would complete the task at once.
        banner.SetTask(task, TaskType.SmartTask);
        Assert.Equal("0/3", banner.Progress.Value);
        EventManager.TriggerEvent("evt_again");

        Assert.False(task.isCompleted);
        Assert.Equal("1/3", banner.Progress.Value);
        // Forces the counter past the needed amount to show that the text is capped: 7 of 3 reads
        // "3/3".
        task.currentTriggerAmount = 7;
        Assert.Equal("3/3", task.ProgressText);
    }

    /// <summary>
    /// The expected values fit distance / 15 capped at 1: 7.5 / 15 gives 0.5, while 30 / 15 would
    /// give 2 and is held at 1. The comparison is made to three decimals.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(7.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_arrow_is_full_size_from_15_metres_and_shrinks_towards_its_target(float distance, float scale) =>
        Assert.Equal(scale, TaskArrow.ScaleFor(distance), 3);

    [Fact]
    public void A_finished_task_hides_only_the_arrow_it_aimed()
    {
        var scene = _host.ActiveScene!;
        var arrow = new TaskArrow();
        arrow.Attach(scene.CreateObject("Shopkeeper"), null);
        var oldTask = new object();
        var newTask = new object();
        var shelf = scene.CreateObject("Shelf");
        arrow.PointAt(scene.CreateObject("Bed"), oldTask);
        // Pointing again passes the arrow to newTask, so a late HideFor from oldTask has to be
        // ignored. The two plain objects serve only as owner identities.
        arrow.PointAt(shelf, newTask);

        arrow.HideFor(oldTask);
        Assert.Same(shelf, arrow.Target);
        arrow.HideFor(newTask);
        Assert.Null(arrow.Target);
    }
}
