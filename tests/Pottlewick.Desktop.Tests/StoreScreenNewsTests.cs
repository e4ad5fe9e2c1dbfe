/*
 * Runs a real store session without a window and watches what its screen shows over time. The
 * bubble test lets the autoplay bot drive the session for four minutes, stepping the session and
 * then the screen each frame, and notes when each bubble's content last changed. The card test
 * skips the session's steps and drives StoreCelebration directly through the task manager's
 * banner. Each test opens its own session on a temporary folder, which is deleted after the
 * session is disposed.
 */
using System.Text;
using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// What the store's screen tells the player only when it is news: a customer's bubble shows what it says for a few
/// seconds after it changes and then goes, and the store's completion is celebrated once, when it happens.
/// </summary>
public sealed class StoreScreenNewsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-news-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_bubble_that_says_nothing_new_goes_after_a_few_seconds()
    {
        using var session = Open();
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        var screen = new StoreScreen(session, session.Input);
        // Keeps, for each bubble, its last content and the frame on which that content first
        // appeared.
        var since = new Dictionary<UiCanvas, (string Said, int Frame)>();
        int shownFrames = 0, news = 0;
        // The hold and fade times are in seconds, turned into frames at 60 a second, with two
        // frames of slack for rounding.
        int limit = (int)((CustomerBubbles.HoldFor + CustomerBubbles.FadeFor) * 60) + 2;
        for (int frame = 1; frame <= 60 * 60 * 4; frame++)
        {
            session.Step();
            screen.Update();
            foreach (var canvas in screen.Ui.Canvases)
            {
                if (canvas is not WorldCanvas bubble || !canvas.Name.EndsWith("Bubble", StringComparison.Ordinal))
                {
                    continue;
                }

                string said = Said(canvas);
                // A first sighting counts as a change too. Hidden bubbles are tracked as well, so
                // content that changes while out of sight restarts the count.
                if (!since.TryGetValue(canvas, out var last) || last.Said != said)
                {
                    since[canvas] = (said, frame);
                    news++;
                    continue;
                }

                if (bubble.Showing && bubble.Alpha > 0.01f)
                {
                    shownFrames++;
                    Assert.True(frame - last.Frame <= limit, $"frame {frame}: {canvas.Name} still shows '{said}', unchanged for {frame - last.Frame} frames");
                }
            }
        }

        Assert.True(news > 50, $"only {news} changes seen");
        // Both totals guard against an empty pass: with no customers, or bubbles that stay hidden,
        // the limit above would hold without having been tested.
        Assert.True(shownFrames > 1000, $"bubbles shown for only {shownFrames} frames");
    }

    [Fact]
    public void Finishing_the_store_shows_the_card_once_and_it_fades_and_a_store_finished_before_shows_none()
    {
        using var session = Open();
        var tasks = session.Scene!.FindComponent<TaskManager>(includeInactive: true)!;
        // Both celebrations listen to the same task manager, so one announcement reaches the two
        // and only completeAlready tells them apart.
        var fresh = new StoreCelebration(new UiTree(1920, 1080), tasks, session.Player!.Object, completeAlready: false);
        var before = new StoreCelebration(new UiTree(1920, 1080), tasks, session.Player.Object, completeAlready: true);

        tasks.Banner.Announce(TaskManager.CompleteText);
        Assert.True(fresh.Card.Visible);
        Assert.False(before.Card.Visible);

        // Five steps beyond hold and fade keep rounding from leaving the card up on the last
        // check.
        for (int i = 0; i < (int)((StoreCelebration.HoldFor + StoreCelebration.FadeFor) * 60) + 5; i++)
        {
            fresh.Update(GameTime.FixedStep);
        }

        Assert.False(fresh.Card.Visible);

        // Said again (the store reloads its banner after a menu, say): no second celebration.
        tasks.Banner.Announce("");
        tasks.Banner.Announce(TaskManager.CompleteText);
        Assert.False(fresh.Card.Visible);
    }

    // What a bubble says, shown or not: its visible words, counts and icons, in order.
    private static string Said(UiCanvas bubble)
    {
        var sb = new StringBuilder();
        foreach (var c in bubble.Children)
        {
            Append(c, sb);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Walks the tree depth first, parent before children. A hidden element drops its whole
    /// subtree, and the '|' after each piece keeps "1" and "2" distinct from "12".
    /// </summary>
    private static void Append(UiElement e, StringBuilder sb)
    {
        if (!e.Visible)
        {
            return;
        }

        if (e is Label l)
        {
            sb.Append(l.Text).Append('|');
        }
        else if (e is UiImage img)
        {
            sb.Append(img.Sprite).Append('|');
        }

        foreach (var c in e.Children)
        {
            Append(c, sb);
        }
    }

    private StoreSession Open()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        return new StoreSession(_dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
    }
}
