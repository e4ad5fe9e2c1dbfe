/*
 * Plays recordings back without a window and checks that they reach the recorded state, or that
 * the first check after a change reports the difference. The tests share one ten-minute recording
 * from RecordedStore and make shorter or differently set up ones where they need them. To alter a
 * recording, Expand unpacks its runs into one frame per step, the test edits the list, and Rebuilt
 * packs it again beside the recorded checkpoints and hash. The shared recording must stay
 * unchanged, so edits go to copies.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Replays;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Replays;

/// <summary>Recorded sessions played back headless: the same hash, divergence where the input was changed, refused files.</summary>
public sealed class ReplayTests(RecordedStore recorded) : IClassFixture<RecordedStore>
{
    [Fact]
    public void Ten_recorded_minutes_replay_headless_to_the_same_state_hash_through_the_file()
    {
        var path = Path.Combine(recorded.Dir(), "session.pwreplay");
        recorded.File.Write(path);
        var read = ReplayFile.Read(path);

        var outcome = recorded.Replay(read);

        Assert.True(outcome.Matches, outcome.Describe(path));
        Assert.Equal(recorded.File.FinalHash, outcome.FinalHash);
        Assert.Equal(RecordedStore.Ticks, outcome.Ticks);
        // One checkpoint fewer than there are intervals, as the end is covered by FinalHash: at an
        // interval of 60, 36,000 steps give 599.
        Assert.Equal(RecordedStore.Ticks / recorded.File.CheckpointInterval - 1, recorded.File.Checkpoints.Count);

        // The levels the bot bought from the menu are in the file, and the replay bought them again: without
        // them it goes its own way at the first purchase.
        Assert.NotEmpty(recorded.File.Commands);
        Assert.Equal(recorded.File.Commands, read.Commands);
        // Cleared on the copy read from disk, after it has been compared and replayed;
        // recorded.File serves the other tests too.
        read.Commands.Clear();
        var without = recorded.Replay(read);
        Assert.False(without.Matches);
        // The purchase is missed at the first command's tick, so the next checkpoint, at most one
        // interval later, has to show it.
        Assert.True(without.DivergedAt <= recorded.File.Commands[0].Tick + recorded.File.CheckpointInterval, without.Describe(path));

        // Runs of equal frames, packed: far smaller than the 13 bytes of a frame a step.
        Assert.True(read.Runs.Count < RecordedStore.Ticks, $"{read.Runs.Count} runs for {RecordedStore.Ticks} steps");
        // Half of 13 bytes a step is 234,000 bytes for the 36,000 steps.
        Assert.True(new FileInfo(path).Length < RecordedStore.Ticks * 13 / 2, $"{new FileInfo(path).Length} bytes");
    }

    [Fact]
    public void The_same_seed_recorded_twice_gives_the_same_hash_and_another_seed_another()
    {
        // One minute of play each. Every recording gets a new directory, so none of them starts
        // from the saves of another.
        var again = RecordedStore.Record(recorded.Dir(), recorded.Content, 3600, seed: 7);
        var same = RecordedStore.Record(recorded.Dir(), recorded.Content, 3600, seed: 7);
        var other = RecordedStore.Record(recorded.Dir(), recorded.Content, 3600, seed: 8);

        Assert.Equal(again.FinalHash, same.FinalHash);
        Assert.NotEqual(again.FinalHash, other.FinalHash);
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(20_000)]
    public void A_changed_input_is_reported_as_divergence_at_the_first_check_after_it(long changedAt)
    {
        var frames = Expand(recorded.File);
        var was = frames[(int)changedAt];
        // Makes a frame that surely differs: standing still becomes a push along X, and anything
        // else is reversed, so (0.5, -0.25) turns into (-0.5, 0.25).
        frames[(int)changedAt] = was with { X = was.X == 0 && was.Y == 0 ? 1 : -was.X, Y = -was.Y };
        var path = Path.Combine(recorded.Dir(), "tampered.pwreplay");
        // The recorded checkpoints stay in the rebuilt file, so the changed input is judged
        // against the unchanged game.
        Rebuilt(recorded.File, frames).Write(path);

        var outcome = recorded.Replay(ReplayFile.Read(path));

        long interval = recorded.File.CheckpointInterval;
        // Rounds up to the next multiple of the interval. At 60, step 1500 gives 1560: frames
        // count from 0, so the check at 1500 comes before frame 1500 is played. Step 20,000 gives
        // 20,040.
        long firstCheckAfter = ((changedAt / interval) + 1) * interval;
        Assert.False(outcome.Matches);
        Assert.Equal(firstCheckAfter, outcome.DivergedAt);
        // The last check that still agreed lies one interval earlier: 1500 and 19,980 for the two
        // rows.
        Assert.Equal(firstCheckAfter - interval, outcome.MatchedUpTo);
        Assert.Contains($"at frame {firstCheckAfter}", outcome.Describe("t.pwreplay"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_cut_short_or_foreign_file_is_refused_with_a_message_naming_it()
    {
        var dir = recorded.Dir();
        // Dir just names a path, and File.WriteAllBytes does not create missing directories.
        Directory.CreateDirectory(dir);
        var whole = Path.Combine(dir, "whole.pwreplay");
        recorded.File.Write(whole);
        var bytes = File.ReadAllBytes(whole);

        // Each damaged file is paired with words its message must contain. The version number
        // takes bytes 8 to 11, so a file of ten bytes ends in the middle of it. An empty file
        // counts as foreign and not as cut short, and a single byte too many is already damage.
        var cases = new (string Name, byte[] Bytes, string Says)[]
        {
            ("cut-in-input.pwreplay", bytes[..(bytes.Length / 2)], "cut short"),
            ("cut-at-end.pwreplay", bytes[..^2], "cut short"),
            ("cut-in-header.pwreplay", bytes[..10], "cut short"),
            ("empty.pwreplay", [], "not a Pottlewick replay"),
            ("other.pwreplay", "hello, this is a text file"u8.ToArray(), "not a Pottlewick replay"),
            ("newer.pwreplay", WithVersion(bytes, ReplayFile.FormatVersion + 1), "format"),
            ("longer.pwreplay", [.. bytes, 0], "damaged"),
            ("garbled.pwreplay", Garbled(bytes), "damaged"),
        };
        foreach (var (name, content, says) in cases)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, content);
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            // The message must give the whole path, so that a player can tell which file was
            // refused.
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(says, e.Message, StringComparison.Ordinal);
        }

        var missing = Path.Combine(dir, "missing.pwreplay");
        // A missing file has to surface as a ReplayFileException too, and not as the
        // FileNotFoundException of the file system.
        Assert.Contains(missing, Assert.Throws<ReplayFileException>(() => ReplayFile.Read(missing)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_recorded_on_other_content_is_refused_before_it_plays()
    {
        var file = Rebuilt(recorded.File, Expand(recorded.File), content: "0000000000000000");

        var e = Assert.Throws<ReplayFileException>(() => recorded.Replay(file));

        // This is the name Replay hands to the player, since the rebuilt file was never written to
        // disk.
        Assert.Contains("test.pwreplay", e.Message, StringComparison.Ordinal);
        Assert.Contains("other content", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_recorded_windows_shape_decides_what_the_camera_sees_in_the_replay()
    {
        // Through a narrow window fewer items are in view, so fewer fly and more jump: another game.
        var narrow = RecordedStore.Record(recorded.Dir(), recorded.Content, 20 * 3600, seed: 7, aspect: 0.2f);
        // The narrow recording runs twice as long, so its last checkpoint cannot be used. With a
        // check every 60 steps, index 36,000 / 60 - 2 = 598 is the one at step 35,940, the same
        // step as the shared recording's last.
        Assert.NotEqual(recorded.File.Checkpoints[^1], narrow.Checkpoints[(int)(RecordedStore.Ticks / 60) - 2]);

        var replayed = recorded.Replay(narrow);

        Assert.True(replayed.Matches, replayed.Describe("narrow"));
        // The shape travels in each frame, so it is replaced in all of them; with a wide view the
        // replay must leave the recorded course.
        var asIfWide = Rebuilt(narrow, Expand(narrow).Select(f => f with { Aspect = 16f / 9f }).ToList());
        Assert.False(recorded.Replay(asIfWide).Matches);
    }

    [Fact]
    public void A_replay_starts_from_the_saves_the_recording_started_from()
    {
        // A second session continues from the first one's saves; its replay must restore them to match.
        var dir = recorded.Dir();
        // The result is dropped: this run is there for the saves it leaves in dir.
        RecordedStore.Record(dir, recorded.Content, 3600, seed: 3);
        var second = RecordedStore.Record(dir, recorded.Content, 1200, seed: 3);
        // Makes sure there was something to restore; with an empty snapshot the match below would
        // prove nothing about saves.
        Assert.Contains(second.Snapshot.Files.Keys, k => k.StartsWith("saves/", StringComparison.Ordinal));

        // The replay runs in a new directory, so the saves can reach it just through the snapshot.
        var outcome = recorded.Replay(second);

        Assert.True(outcome.Matches, outcome.Describe("second"));
    }

    [Fact]
    public void A_frame_is_captured_and_applied_bit_for_bit_with_its_flags()
    {
        var state = new InputState();
        state.Axis = new System.Numerics.Vector2(0.25f, -0.5f);
        state.Suspended = true;
        state.SetButton(InputFrame.ConfirmButton, true);
        var frame = InputFrame.Capture(state, 0, 1.6f);

        var other = new InputState();
        frame.Apply(other);

        // Capturing again from the second state checks Capture and Apply together: a value lost by
        // either makes the frames differ.
        Assert.Equal(frame, InputFrame.Capture(other, 0, 1.6f));
        Assert.Equal(InputFrameFlags.Suspended | InputFrameFlags.Confirm, frame.Flags);

        // A joystick pressed inside its dead zone still counts as steering held, and replays so.
        var pressed = new InputState(new Joystick { DeadZone = 0.5f });
        pressed.Joystick.Press(new System.Numerics.Vector2(10, 10));
        var held = InputFrame.Capture(pressed, 1, 1.6f);
        // other was already filled from the first frame, so this Apply has to write over its axis
        // of (0.25, -0.5).
        held.Apply(other);
        other.Resolve();
        Assert.Equal(InputFrameFlags.Held, held.Flags);
        Assert.True(other.IsSteering);
        Assert.Equal(System.Numerics.Vector2.Zero, other.Move);
    }

    /// <summary>
    /// Repeats each run's frame for its length, so the index in the list is the step: a run of 3
    /// and one of 2 give five frames, the second run starting at index 3.
    /// </summary>
    private static List<InputFrame> Expand(ReplayFile file)
    {
        var frames = new List<InputFrame>();
        foreach (var run in file.Runs)
        {
            for (int i = 0; i < run.Length; i++)
            {
                frames.Add(run.Frame);
            }
        }

        return frames;
    }

    /// <summary>
    /// Frames go in through Append, which builds the runs anew from the edited list. Without
    /// content the recorded version is kept.
    /// </summary>
    private static ReplayFile Rebuilt(ReplayFile from, List<InputFrame> frames, string? content = null)
    {
        var file = new ReplayFile
        {
            Store = from.Store,
            Seed = from.Seed,
            ClockStart = from.ClockStart,
            ContentVersion = content ?? from.ContentVersion,
            CheckpointInterval = from.CheckpointInterval,
            Snapshot = from.Snapshot,
            Checkpoints = from.Checkpoints,
            FinalHash = from.FinalHash,
        };
        foreach (var f in frames)
        {
            file.Append(f);
        }

        return file;
    }

    private static byte[] Garbled(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Leaves the first 20 bytes alone, version included, so the file is still recognised and
        // fails as damaged, not as foreign. After that every seventh byte changes: 20, 27, 34 and
        // so on.
        for (int i = 20; i < copy.Length; i += 7)
        {
            copy[i] ^= 0x5a;
        }

        return copy;
    }

    private static byte[] WithVersion(byte[] bytes, int version)
    {
        // Works on a clone, as the same bytes serve the other cases.
        var copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(8, 4), version);
        return copy;
    }
}
