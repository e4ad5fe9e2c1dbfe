/*
 * Plays a real store session with a stick held in one direction and checks when BalanceProbe
 * reports the shopkeeper as stuck. Each simulated second sets the stick, takes one sample and then
 * runs 60 steps, with the clock moved on by hand after each step. Finish is called after the last
 * second and before the results are read.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Balance;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Balance;

/// <summary>The balance probe on store 1, steered by a fixed stick.</summary>
public sealed class BalanceProbeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-probe-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has already passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(150, 30, false)] // pushes into the corner for 30 s, then lets go: waited, not stuck
    [InlineData(150, 150, true)] // pushes into the corner to the end
    [InlineData(150, 0, false)] // never steers
    public void A_shopkeeper_pushing_into_a_corner_for_more_than_a_minute_counts_as_stuck(int seconds, int pushSeconds, bool stuck)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        var stick = new Stick();
        session.InputSystem.Source = stick;
        var probe = new BalanceProbe(session);
        for (int s = 0; s <= seconds; s++)
        {
            // With 150 and 30 the shopkeeper stands still for two more minutes after letting go,
            // so lack of movement without steering must not count.
            stick.Axis = s < pushSeconds ? new Vector2(-1, -1) : Vector2.Zero;
            probe.Sample(s);
            for (int t = 0; t < 60; t++)
            {
                session.Step();
                clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            }
        }

        probe.Finish();

        var shopkeeper = probe.Stuck.Where(a => a.Agent == "shopkeeper").ToList();
        Assert.Equal(stuck, shopkeeper.Count == 1);
        if (stuck)
        {
            Assert.InRange(shopkeeper[0].Seconds, BalanceProbe.StuckAfterSeconds, seconds);
        }

        // The loop includes both ends: 150 seconds give samples 0 to 150, which is 151.
        Assert.Equal(seconds + 1, probe.Cash.Count);
    }

    private sealed class Stick : IInputSource
    {
        public Vector2 Axis { get; set; }

        /// <summary>
        /// The session reads its steering through this call, so a new Axis takes effect at the next
        /// poll.
        /// </summary>
        public void Poll(InputState state) => state.Axis = Axis;
    }
}
