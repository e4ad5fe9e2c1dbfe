/*
 * Covers small desktop services: deep links, haptics, the leaderboard, the rating prompt and text
 * entry. Tests drive them directly through their public calls, with a temporary folder and a log
 * where needed. Where state must last between runs, a test makes a second object on the same
 * folder and asks that one.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.DeepLinks;
using Pottlewick.Services.Haptics;
using Pottlewick.Services.Keyboard;
using Pottlewick.Services.Leaderboard;
using Pottlewick.Services.Review;

namespace Pottlewick.Services.Tests;

public sealed class SmallServiceTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The word easter in the path or the query is enough to choose the Easter store, but of these
    /// rows just the first also counts as canonical. An empty link falls back to the last store.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/pottlewick/easter", DeepLinkTarget.EasterStore, true)]
    [InlineData("https://play.example.com/promo/easter-2026", DeepLinkTarget.EasterStore, false)]
    [InlineData("pottlewick://open?event=easter", DeepLinkTarget.EasterStore, false)]
    [InlineData("https://play.example.com/pottlewick/store", DeepLinkTarget.LastStore, false)]
    [InlineData("", DeepLinkTarget.LastStore, false)]
    public void A_link_with_easter_anywhere_opens_the_easter_store(string url, DeepLinkTarget target, bool canonical)
    {
        var link = DeepLink.Parse(url);
        Assert.Equal((target, canonical), (link.Target, link.IsCanonicalEasterLink));
    }

    [Fact]
    public void A_link_from_the_command_line_waits_until_the_game_listens()
    {
        var inbox = new DeepLinkInbox(_log);
        inbox.Deliver("https://example.com/pottlewick/easter");
        // With no subscriber, Update must keep the link queued instead of dropping it.
        inbox.Update();
        Assert.Equal(1, inbox.PendingCount);

        var seen = new List<DeepLink>();
        inbox.Activated += seen.Add;
        inbox.Update();

        Assert.Equal(DeepLinkTarget.EasterStore, Assert.Single(seen).Target);
        Assert.Equal(0, inbox.PendingCount);
    }

    private sealed class RecordingRumble : IRumbleSink
    {
        public List<(float Low, float High, float Seconds)> Rumbles { get; } = [];

        public int Stops { get; private set; }

        public void Rumble(float low, float high, float seconds) => Rumbles.Add((low, high, seconds));

        public void StopRumble() => Stops++;
    }

    [Fact]
    public void Desktop_haptics_record_every_request_and_play_checked_values_on_the_gamepad()
    {
        var rumble = new RecordingRumble();
        var haptics = new DesktopHaptics(rumble);

        haptics.Play(HapticPreset.Success);
        haptics.PlayContinuous(0.35f, 0.07f, 0.5f);
        haptics.PlayEmphasis(float.NaN, 7f);
        haptics.StopContinuous();

        Assert.Equal(4, haptics.TotalCount);
        // Index 0 is the newest event, here the stop, so 1 is the emphasis and 3 the first call; 4
        // is out of range. The expected event shows NaN turned into 0 and 7 cut to 1.
        Assert.True(haptics.TryGetRecent(1, out var emphasis));
        Assert.Equal(new HapticEvent(HapticEventKind.Emphasis, default, 0f, 1f, 0f), emphasis);
        Assert.True(haptics.TryGetRecent(3, out var first));
        Assert.Equal(HapticPreset.Success, first.Preset);
        Assert.False(haptics.TryGetRecent(4, out _));
        // The stop goes to StopRumble, which leaves three rumbles for four recorded requests.
        Assert.Equal(3, rumble.Rumbles.Count);
        Assert.Equal(0.5f, rumble.Rumbles[1].Seconds);
        // The strength of 0.35 is shared between low and high, so their sum is checked, to five
        // decimals because of float rounding.
        Assert.Equal(0.35f, rumble.Rumbles[1].Low + rumble.Rumbles[1].High, 5);
        Assert.Equal(1, rumble.Stops);
    }

    [Fact]
    public void Desktop_haptics_without_a_gamepad_allocate_nothing_per_pulse()
    {
        var haptics = new DesktopHaptics();
        // The warm-up gets one-time allocations out of the way before measuring. The counter
        // covers the current thread, so work on other threads does not disturb it.
        for (int i = 0; i < 100; i++)
        {
            haptics.Play(HapticPreset.LightImpact);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            haptics.Play(HapticPreset.LightImpact);
            haptics.PlayEmphasis(0.5f, 0.5f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_leaderboard_keeps_the_best_score_across_runs_and_needs_sign_in()
    {
        var clock = new ManualClock();
        var board = new LocalLeaderboard(_dir.Path, clock, _log);
        // Reported before signing in, this score must be dropped with a warning, so BestScore
        // still gives null.
        board.ReportScore("best", 50);
        Assert.Null(board.BestScore("best"));
        Assert.True(_log.Has(LogLevel.Warning, "not signed in"));

        bool? signedIn = null;
        board.Authenticate(ok => signedIn = ok);
        board.ReportScore("best", 50);
        // The lower 20 must not replace 50, while 70 must. The reopened board answers without
        // signing in, so reading stored scores does not need it.
        board.ReportScore("best", 20);
        board.ReportScore("best", 70);
        board.ReportScore("other", 5);

        var reopened = new LocalLeaderboard(_dir.Path, clock, _log);
        Assert.True(signedIn);
        Assert.Equal((70L, 5L), (reopened.BestScore("best")!.Value, reopened.BestScore("other")!.Value));
    }

    [Fact]
    public void The_review_prompt_appears_once_ever()
    {
        var review = new LocalReviewPrompt(_dir.Path, _log);
        int prompts = 0;
        review.PromptRequested += () => prompts++;

        Assert.True(review.RequestReview());
        Assert.False(review.RequestReview());
        // A new object on the same folder also refuses, so the earlier request must have been
        // stored there.
        Assert.False(new LocalReviewPrompt(_dir.Path, _log).RequestReview());
        Assert.Equal(1, prompts);
    }

    [Fact]
    public void The_text_entry_takes_printable_characters_up_to_its_limit_and_reports_how_it_ended()
    {
        var keyboard = new TextEntryKeyboard(maxLength: 5);
        keyboard.Type('x');
        Assert.Equal("", keyboard.Text);

        // The bell character is dropped, leaving ab. Typing then gives abcde: the line break is
        // skipped, and f and g exceed the limit of 5. Backspace and Z make abcdZ.
        keyboard.Open("ab\u0007");
        foreach (char c in "cd\nefg")
        {
            keyboard.Type(c);
        }

        keyboard.Backspace();
        keyboard.Type('Z');
        keyboard.LoseFocus();
        // Losing focus has already ended the entry, so a late Submit must not change the status.
        keyboard.Submit();

        Assert.Equal(("abcdZ", KeyboardStatus.LostFocus), (keyboard.Text, keyboard.Status));
    }
}
