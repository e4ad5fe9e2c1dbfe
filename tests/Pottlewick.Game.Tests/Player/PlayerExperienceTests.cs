/*
 * Checks how experience turns into levels and how the bar on screen follows. Most tests set a
 * short threshold table and a saved state while the store is being built, then add experience and
 * read the level, the requirement and the progress. The tables are written at a third of their
 * working values, because the player triples them on start-up. The animation tests attach a bar
 * afterwards and sample it at chosen moments of the simulated clock.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerExperienceTests
{
    /// <summary>
    /// Builds the bar with its own empty image and label, so a test can read fill and text without
    /// any scene content.
    /// </summary>
    private static XPController NewBar(Scene scene)
    {
        var bar = scene.CreateObject("XPBar").AddComponent<XPController>();
        bar.progressImage = new Image("Progress") { FillAmount = 0 };
        bar.levelText = new Label("Level");
        return bar;
    }

    /// <summary>
    /// Table and saved state go in through the configure callback because the tripling happens
    /// during start-up. A table of 10, 30, 60 therefore works as 30, 90, 180.
    /// </summary>
    private static PlayerTestStore StoreWithTable(int[] table, int xp = 0, int level = 0, XPController? bar = null) =>
        new(configure: p =>
        {
            p.Progress.UseXpTable(table);
            p.Progress.Load(xp, level, 0, 0, false, false);
            p.xpInstance = bar;
        });

    [Fact]
    public void The_table_is_tripled_once_before_the_first_frame()
    {
        using var store = StoreWithTable([10, 30, 60]);
        // Sixty frames pass so that a tripling repeated per frame would show up.
        store.StepSeconds(1);

        Assert.Equal([30, 90, 180], store.Player.Progress.XpTable);
        Assert.Equal(30, store.Player.Progress.Requirement);
    }

    /// <summary>
    /// From 25, a gain of 10 gives 35, which passes 30: level 1, next threshold 90, progress 35/90.
    /// A gain of 100 passes both 30 and 90 in one call. From 180 on, the level stays at 3, the
    /// requirement at 180 and the progress at 1.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 10, 1, 90, 35f / 90)]
    [InlineData(0, 0, 29, 0, 30, 29f / 30)]
    [InlineData(0, 0, 100, 2, 180, 100f / 180)]
    [InlineData(0, 0, 180, 3, 180, 1f)]
    [InlineData(0, 0, 5_000, 3, 180, 1f)]
    [InlineData(200, 3, 50, 3, 180, 1f)]
    public void Gaining_experience_passes_every_threshold_it_reaches_and_never_runs_past_the_table(int xp, int level, int gain, int newLevel, int requirement, float progress)
    {
        using var store = StoreWithTable([10, 30, 60], xp, level);

        store.Player.Progress.AddExperience(gain);

        Assert.Equal(newLevel, store.Player.Progress.Level);
        Assert.Equal(requirement, store.Player.Progress.Requirement);
        Assert.Equal(progress, store.Player.Progress.BarProgress, 4);
    }

    [Fact]
    public void At_the_end_of_the_table_further_gains_raise_experience_but_not_the_level()
    {
        using var store = StoreWithTable([10, 30, 60]);
        store.Player.Progress.AddExperience(180);

        for (int i = 0; i < 5; i++)
        {
            store.Player.Progress.AddExperience(1);
        }

        Assert.Equal(3, store.Player.Progress.Level);
        Assert.Equal(185, store.Player.Progress.Experience);
        Assert.Equal(1f, store.Player.Progress.BarProgress);
    }

    [Fact]
    public void A_table_from_content_is_used_when_the_scene_gives_none()
    {
        using var store = new PlayerTestStore();

        Assert.True(store.Player.Progress.XpTable.Count >= 10);
        Assert.Equal(store.Player.Progress.XpTable[0], store.Player.Progress.Requirement);
        // Divisible by three because the content table is tripled as well.
        Assert.Equal(0, store.Player.Progress.XpTable[0] % 3);
    }

    [Fact]
    public void The_bar_shows_the_saved_level_and_progress_without_animation_at_the_start()
    {
        using var store = new PlayerTestStore(configure: p =>
        {
            p.Progress.UseXpTable([10, 30, 60]);
            p.Progress.Load(45, 1, 0, 0, false, false);
            p.xpInstance = NewBar(p.Scene);
        });

        // Level 1 is shown as "2", since the label counts from one. 45 of 90 fills half the bar,
        // and no frame is stepped before reading it.
        Assert.Equal("2", store.Player.xpInstance!.levelText!.Text);
        Assert.Equal(0.5f, store.Player.xpInstance.progressImage!.FillAmount, 4);
    }

    [Fact]
    public void A_gain_without_level_up_fills_the_bar_at_half_a_bar_per_second_after_the_swell()
    {
        using var store = StoreWithTable([100, 200], bar: null);
        var bar = NewBar(store.Scene);
        store.Player.xpInstance = bar;
        bar.UpdateFillAmountNoAnim(0, 1);

        // The tripled table starts at 300, so 120 gives a target of 0.4 at once, while the visible
        // fill waits.
        store.Player.Progress.AddExperience(120);
        Assert.Equal(0.4f, bar.TargetFill, 4);
        store.StepSeconds(0.3);
        Assert.Equal(0f, bar.FillAmount);
        store.StepSeconds(0.45);
        // About 0.2 is filled at 0.75 s. At half a bar per second that takes 0.4 s, so the filling
        // began roughly 0.35 s after the gain.
        Assert.InRange(bar.FillAmount, 0.15f, 0.25f);
        Assert.True(bar.barScale > 1.05f, "the bar pulses while filling");
        store.StepSeconds(1);

        Assert.Equal(0.4f, bar.FillAmount, 3);
        Assert.Equal(1f, bar.barScale, 3);
        Assert.Equal("1", bar.levelText!.Text);
    }

    [Fact]
    public void A_level_up_fills_to_the_end_swaps_the_number_then_fills_again_from_empty()
    {
        using var store = StoreWithTable([100, 200], bar: null);
        var bar = NewBar(store.Scene);
        store.Player.xpInstance = bar;
        bar.UpdateFillAmountNoAnim(0.5f, 1);
        // 150 of 300 matches the half-full bar set above, so the animation starts from a
        // consistent state.
        store.Player.Progress.Load(150, 0, 0, 0, false, false);

        store.Player.Progress.AddExperience(210);
        Assert.Equal(1, store.Player.Progress.Level);
        // The remaining half takes a second after the swell of about 0.35 s, so at 1.3 s the bar
        // is just short of full and still shows the old number.
        store.StepSeconds(1.3);
        Assert.Equal("1", bar.levelText!.Text);
        Assert.InRange(bar.FillAmount, 0.9f, 1f);
        store.StepSeconds(0.3);
        Assert.Equal("2", bar.levelText.Text);
        store.StepSeconds(2);

        // 150 + 210 = 360 passes 300, and the second fill runs from empty to 360 of the next
        // threshold, 600.
        Assert.Equal(360f / 600, bar.FillAmount, 3);
        Assert.Equal(1f, bar.barScale, 3);
        Assert.Equal(1f, bar.levelTextScale, 3);
    }
}
