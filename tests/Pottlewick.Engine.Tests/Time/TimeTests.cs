/*
 * Checks that the game clock advances in fixed sixtieths, with the scale touching only scaled
 * time, and that equal seeds replay equal random draws.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tests.Time;

public class TimeTests
{
    [Fact]
    public void The_host_steps_exactly_one_sixtieth_per_frame_and_time_scale_scales_only_game_time()
    {
        var host = new GameHost();
        host.Run(60);
        Assert.Equal(60, host.Time.FrameCount);
        Assert.Equal(1.0, host.Time.Time, 9);

        host.Time.TimeScale = 0;
        host.Run(60);
        Assert.Equal(1.0, host.Time.Time, 9);
        Assert.Equal(2.0, host.Time.UnscaledTime, 9);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(GameTime.FixedStep, host.Time.UnscaledDeltaTime);

        // A negative scale is stored as zero, so scaled time can stop but not run backwards.
        host.Time.TimeScale = -2;
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_ranges_hold_their_bounds()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 10_000; i++)
        {
            int x = a.Range(4, 7);
            Assert.Equal(x, b.Range(4, 7));
            Assert.InRange(x, 4, 6);
            float v = a.Value();
            Assert.Equal(v, b.Value());
            // The upper bound is the largest float below 1: Value can give 0 but not 1.
            Assert.InRange(v, 0f, 0.99999994f);
            float f = a.Range(-1f, 1f);
            // Drawn only to keep b level with a; skipping it would break the next round's
            // comparisons.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        // Equal bounds give that number back.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Scenes_of_one_seed_replay_the_same_randomness()
    {
        int Roll(ulong seed) => new GameHost(seed: seed).CreateScene("s", 1).Random.Range(0, 1_000_000);

        Assert.Equal(Roll(7), Roll(7));
        Assert.NotEqual(Roll(7), Roll(8));
    }
}
