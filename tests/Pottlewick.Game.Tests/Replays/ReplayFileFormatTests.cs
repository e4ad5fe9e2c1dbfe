/*
 * Writes generated recordings to memory, reads them back and compares them part by part, down to
 * the bits of each frame. A second test gives DataSnapshot file names it has to refuse.
 */
using CsCheck;
using Pottlewick.Game.Replays;

namespace Pottlewick.Game.Tests.Replays;

/// <summary>The replay file's layout, on made-up recordings.</summary>
public sealed class ReplayFileFormatTests
{
    [Fact]
    public void Any_recording_reads_back_bit_for_bit()
    {
        // Positions are made from arbitrary bit patterns, so NaNs and infinities occur too; the
        // scale adds negative zero and NaN on purpose.
        var frame = Gen.Select(Gen.Int, Gen.Int, Gen.Int[0, 3], Gen.Float, Gen.Byte[0, 15], (x, y, scale, aspect, flags) =>
            new InputFrame(BitConverter.Int32BitsToSingle(x), BitConverter.Int32BitsToSingle(y), scale switch { 0 => 0f, 1 => 1f, 2 => -0f, _ => float.NaN }, aspect, (InputFrameFlags)flags));
        var run = Gen.Select(Gen.Int[1, 100_000], frame, (length, f) => new InputRun(length, f));
        // Zero runs are allowed, so an empty recording is covered as well.
        var file = Gen.Select(run.List[0, 40], Gen.ULong, Gen.Int[1, 8], (runs, seed, store) =>
        {
            var f = new ReplayFile { Store = store, Seed = seed, ClockStart = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero), ContentVersion = "abc", Runs = runs };
            f.Snapshot.Add("saves/Store1.json", [1, 2, 3]);
            f.Checkpoints.Add(new ReplayCheckpoint(60, seed ^ 0x5555));
            f.FinalHash = seed;
            return f;
        });

        file.Sample(f =>
        {
            using var stream = new MemoryStream();
            f.Write(stream);
            // Writing leaves the stream at its end; reading has to start from the beginning.
            stream.Position = 0;
            var back = ReplayFile.Read(stream, "made-up");
            Assert.Equal((f.Store, f.Seed, f.ClockStart, f.ContentVersion, f.FinalHash, f.Ticks), (back.Store, back.Seed, back.ClockStart, back.ContentVersion, back.FinalHash, back.Ticks));
            Assert.Equal(f.Checkpoints, back.Checkpoints);
            Assert.Equal(f.Runs.Count, back.Runs.Count);
            for (int i = 0; i < f.Runs.Count; i++)
            {
                Assert.Equal(f.Runs[i].Length, back.Runs[i].Length);
                // Float equality takes 0 and -0 as equal and would miss a lost sign, hence SameAs.
                Assert.True(f.Runs[i].Frame.SameAs(back.Runs[i].Frame), $"run {i}: {f.Runs[i].Frame} read back as {back.Runs[i].Frame}");
            }

            Assert.Equal([1, 2, 3], back.Snapshot.Files["saves/Store1.json"]);
        });
    }

    /// <summary>
    /// The names climb out at the start or midway, are absolute, lie outside saves/, or name no
    /// file.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("/etc/passwd")]
    [InlineData("saves/../../x")]
    [InlineData("other/Store1.json")]
    [InlineData("saves/")]
    public void A_data_file_named_outside_the_data_directory_is_refused(string name) =>
        Assert.Throws<ReplayFileException>(() => new DataSnapshot().Add(name, [0]));
}
