/*
 * Exercises NavAgent from the outside: all tests but the last build a NavWorld with a small floor,
 * place an agent, give it a destination or a direct push, and read back its position, velocity and
 * path state. SetDestination, Warp and Move act at once, so their results are checked before
 * another frame runs, while walking along a path needs the host to be stepped. The eachTick
 * callback runs after each step, which lets a test change the world mid-walk or sample it along
 * the way. Expected distances rest on cells of 0.5 m, and time limits on 60 ticks a second.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;

namespace Pottlewick.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    // A corridor 100 cells long and one cell wide (0.5 m cells): x 0…50 m, z 0…0.5 m.
    private static NavWorld Corridor() => new(new NavFloor(0, 0, 50, 0.5f, 0.5f));

    /// <summary>
    /// The rows vary how hard it is to stop on the spot: at 10 m/s and 8 m/s² braking takes 1.25 s
    /// and 6.25 m, while at 23 m/s one tick covers about 0.38 m, most of a cell. The last row adds
    /// a stopping distance.
    /// </summary>
    [Theory]
    [InlineData(5f, 40f, 0f)]
    [InlineData(10f, 8f, 0f)]
    [InlineData(23f, 100f, 0f)]
    [InlineData(5f, 40f, 0.1f)]
    public void A_walker_crossing_a_100_cell_corridor_arrives_and_stands_still(float speed, float acceleration, float stopping)
    {
        var world = Corridor();
        var agent = world.Agent("Walker", new Vector3(0.25f, 0, 0.25f), speed);
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stopping;

        Assert.True(agent.SetDestination(new Vector3(49.75f, 0, 0.25f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.False(agent.PathPending);
        // With a single straight leg the remaining distance is simply 49.75 − 0.25 = 49.5 m.
        Assert.Equal(49.5f, agent.RemainingDistance, 3);

        float topSpeed = 0;
        int ticks = world.WalkUntilArrived(agent, eachTick: _ => topSpeed = MathF.Max(topSpeed, agent.Velocity.Length()));

        Assert.False(agent.HasPath);
        // The 0.1 m allowance is the largest stopping distance among the rows, so one limit serves
        // them all.
        Assert.True(agent.RemainingDistance <= 0.1f, $"remaining {agent.RemainingDistance}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(topSpeed <= speed + 1e-4f, $"top speed {topSpeed}");

        // No faster than the top speed allows, and not absurdly slower either.
        float seconds = ticks / 60f;
        // The upper limit allows for speeding up and braking, plus 0.2 s of slack. For 5 m/s and
        // 40 m/s² the range is 9.9 s to 9.9 + 0.25 + 0.2 = 10.35 s.
        Assert.InRange(seconds, 49.5f / speed, (49.5f / speed) + (2f * speed / acceleration) + 0.2f);

        // It stays put once arrived.
        var at = agent.Object.Position;
        // Half a second more would reveal any drift or overshoot correction after the path has
        // ended, hence the exact comparison of positions.
        world.Host.Run(30);
        Assert.Equal(at, agent.Object.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_walker_turns_to_face_where_it_walks()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Walker", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        world.Host.Run(60);

        // Walking along +X is a yaw of 90 degrees. After 60 ticks at 5 m/s the agent has covered
        // at most 5 of its 16 m, so it is still moving and its velocity can be normalized.
        Assert.Equal(90f, agent.Object.EulerAngles.Y, 1);
        Assert.Equal(Vector3.UnitX, Vector3.Normalize(agent.Velocity));
    }

    [Fact]
    public void A_path_is_found_around_an_obstacle_switched_on_mid_walk()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        // Once switched on, the wall covers x 9.5…10.5 and z 4…16, across the straight line at z =
        // 10 but with 4 m free at either end.
        var wall = world.Obstacle("Wall", new Vector3(10, 0, 10), new Vector3(1, 1, 12), active: false);
        var agent = world.Agent("Walker", new Vector3(2, 0, 10));
        Assert.True(agent.SetDestination(new Vector3(18, 0, 10)));
        // An unobstructed path has one corner, the destination itself; the start is not counted.
        Assert.Equal(1, agent.CornerCount);

        bool enteredBlocked = false;
        world.WalkUntilArrived(agent, eachTick: tick =>
        {
            // At tick 30 the walker has gone at most 2.5 m, to x = 4.5, so the wall appears ahead
            // of it and not on top of it.
            if (tick == 30)
            {
                wall.Object.SetActive(true);
                // Switching the object on must change the grid immediately, before another step
                // runs.
                Assert.False(world.Grid.IsWalkable(new Vector3(10, 0, 10)));
            }

            // Sampled after each step and latched, because arriving at the right place would not
            // show that the walker had cut through the wall.
            enteredBlocked |= !world.Grid.IsWalkable(agent.Object.Position);
        });

        Assert.False(enteredBlocked);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.RemainingDistance <= 0.1f);
        Assert.Equal(18f, agent.Object.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_obstacle_moved_onto_the_path_makes_the_walker_go_round_it()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        // The crate first covers z up to 6, clear of the path at z = 10. Moved at tick 20 it
        // covers x 9…11 and z 6…14, while the walker is no further than about x = 3.67.
        var crate = world.Obstacle("Crate", new Vector3(10, 0, 2), new Vector3(2, 1, 8));
        var agent = world.Agent("Walker", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));

        bool enteredBlocked = false;
        world.WalkUntilArrived(agent, eachTick: tick =>
        {
            if (tick == 20)
            {
                crate.Object.Position = new Vector3(10, 0, 10);
            }

            enteredBlocked |= !world.Grid.IsWalkable(agent.Object.Position);
        });

        Assert.False(enteredBlocked);
        Assert.Equal(18f, agent.Object.Position.X, 2);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_leads_to_the_nearest_reachable_point()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        world.Obstacle("Shelf", new Vector3(15, 0, 10), new Vector3(4, 1, 4));
        var agent = world.Agent("Customer", new Vector3(2, 0, 10));

        // False means the point asked for cannot be reached, not that there is nothing to walk: a
        // partial path is still made, and Destination becomes the point it ends at.
        Assert.False(agent.SetDestination(new Vector3(15, 0, 10)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(world.Grid.IsWalkable(agent.Destination));
        // The shelf's faces are 2 m from its centre, and the nearest free cell centres lie 0.25 m
        // beyond them, about 2.26 m away when the sideways offset is counted.
        Assert.InRange(Vector3.Distance(agent.Destination, new Vector3(15, 0, 10)), 2f, 2.5f);

        int ticks = world.WalkUntilArrived(agent, maxTicks: 600);
        // WalkUntilArrived returns maxTicks when it gives up, so only a smaller number proves that
        // the path ended.
        Assert.True(ticks < 600, "the agent never settled");
        Assert.True(agent.RemainingDistance <= 0.1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_walled_off_destination_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));

        // A closed pen inside x 14…18, z 4…16; its nearest outside cell to (15, 10) is left of its west wall.
        world.Grid.BlockArea(13, 3, 19, 4);
        world.Grid.BlockArea(13, 16, 19, 17);
        world.Grid.BlockArea(13, 4, 14, 16);
        world.Grid.BlockArea(18, 4, 19, 16);
        var agent = world.Agent("Customer", new Vector3(2, 0, 10));

        Assert.False(agent.SetDestination(new Vector3(15, 0, 10)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The west wall starts at x = 13, so the last free column spans 12.5…13 with its centre at
        // 12.75. The row holding z = 10 spans 10…10.5, with its centre at 10.25.
        Assert.Equal(12.75f, agent.Destination.X, 3);
        Assert.Equal(10.25f, agent.Destination.Z, 3);

        int ticks = world.WalkUntilArrived(agent, maxTicks: 600);
        Assert.True(ticks < 600);
        Assert.True(agent.RemainingDistance <= 0.1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // An unreachable goal is an ordinary outcome and must not be logged as an error.
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_stopped_agent_holds_still_with_zero_velocity_and_resumes_its_path()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Worker", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        world.Host.Run(20);
        // Confirms the agent is under way, since the zero velocity checked after Stop would
        // otherwise prove nothing.
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.Stop();
        var at = agent.Object.Position;
        world.Host.Run(20);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(at, agent.Object.Position);
        // Stop keeps the path, which is what lets Resume finish the walk without a new
        // SetDestination.
        Assert.True(agent.HasPath);

        agent.Resume();
        world.WalkUntilArrived(agent);
        Assert.Equal(18f, agent.Object.Position.X, 2);
    }

    [Fact]
    public void A_paused_game_does_not_move_agents()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Worker", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        // Time stops after the path has been made, so the agent has somewhere to go and only the
        // zero time scale holds it in place through 30 frames.
        world.Host.Time.TimeScale = 0;
        world.Host.Run(30);

        Assert.Equal(new Vector3(2, 0, 10), agent.Object.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Warp_places_the_agent_and_drops_its_path()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Worker", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        world.Host.Run(5);

        Assert.True(agent.Warp(new Vector3(5, 0, 5)));
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.None, agent.PathStatus);
        Assert.Equal(0f, agent.RemainingDistance);
        // Further frames show that nothing of the old path pulls the agent away from where it was
        // put.
        world.Host.Run(5);
        Assert.Equal(new Vector3(5, 0, 5), agent.Object.Position);
    }

    public static TheoryData<string, float, float, float, float> Moves => new()
    {
        // name, offset x, offset z, expected x, expected z (start at 5, 5; a wall covers x 7…8 for all z 2…8)
        { "free move is taken whole", -1f, 1f, 4f, 6f },
        { "a push into the wall stops at its face", 3f, 0f, 7f, 5f },
        { "a diagonal push slides along the wall", 3f, 1.5f, 7f, 6.5f },
        { "a huge push cannot tunnel through the wall", 50f, 0f, 7f, 5f },
        { "a push off the floor stops at its edge", -20f, 0f, 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_is_clamped_to_the_walkable_area(string name, float dx, float dz, float ex, float ez)
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        world.Obstacle("Wall", new Vector3(7.5f, 0, 5), new Vector3(1, 1, 6));
        var player = world.Agent("Player", new Vector3(5, 0, 5));

        // Move takes effect in the call itself, so no frame is stepped before the position is
        // read.
        player.Move(new Vector3(dx, 0, dz));

        var p = player.Object.Position;
        // The expected x of 7 is the wall's face, where the blocked column begins. The tolerance
        // lets the player end just short of it, as the walkable check below requires.
        Assert.True(MathF.Abs(p.X - ex) < 0.01f && MathF.Abs(p.Z - ez) < 0.01f, $"{name}: ended at {p}");
        Assert.True(world.Grid.IsWalkable(p), $"{name}: ended on a blocked cell");
    }

    [Fact]
    public void A_player_inside_a_freshly_placed_obstacle_can_walk_out()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var player = world.Agent("Player", new Vector3(5, 0, 5));
        // The counter goes down after the player and covers 4.5…5.5 on both axes, so the player
        // starts on a blocked cell. Clamping must not trap it there.
        world.Obstacle("Counter", new Vector3(5, 0, 5), new Vector3(1, 1, 1));

        player.Move(new Vector3(2, 0, 0));

        Assert.True(world.Grid.IsWalkable(player.Object.Position));
    }

    /// <summary>
    /// Each row holds a name, the call to make and a piece of the expected message. Calls that
    /// return a result assert the refusal themselves; the property setters and Move can only be
    /// judged by the log and the state afterwards.
    /// </summary>
    public static TheoryData<string, Action<NavAgent>, string> BadInput => new()
    {
        { "destination off the grid", a => Assert.False(a.SetDestination(new Vector3(99, 0, 5))), "outside the walkable grid" },
        { "destination not a number", a => Assert.False(a.SetDestination(new Vector3(float.NaN, 0, 5))), "not a number" },
        { "speed not a number", a => a.Speed = float.NaN, "Speed must be" },
        { "negative speed", a => a.Speed = -2, "Speed must be" },
        { "zero acceleration", a => a.Acceleration = 0, "Acceleration must be" },
        { "warp off the grid", a => Assert.False(a.Warp(new Vector3(5, 0, -40))), "outside the walkable grid" },
        { "move by not a number", a => a.Move(new Vector3(float.PositiveInfinity, 0, 0)), "not a number" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_with_an_error_naming_the_agent(string name, Action<NavAgent> act, string fragment)
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Shopper7", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        world.Host.Run(10);
        // Taken in mid-walk with no step before the comparison, so a refused Warp or Move must
        // leave the position exactly as it was.
        var before = agent.Object.Position;

        act(agent);

        Assert.True(world.Log.Has(LogLevel.Error, "Shopper7"), $"{name}: no error naming the agent");
        Assert.True(world.Log.Has(LogLevel.Error, fragment), $"{name}: error does not say '{fragment}'");
        Assert.Equal(before, agent.Object.Position);
        // 5 is the speed NavWorld.Agent gives by default, so a refused speed must leave the old
        // value in force.
        Assert.Equal(5f, agent.Speed);

        // The walk carries on as before.
        world.WalkUntilArrived(agent);
        Assert.Equal(18f, agent.Object.Position.X, 2);
    }

    [Fact]
    public void An_agent_whose_position_becomes_not_a_number_stops_and_reports_it_once()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        var agent = world.Agent("Ghost", new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        world.Host.Run(5);

        agent.Object.Position = new Vector3(float.NaN, 0, 10);
        world.Host.Run(10);

        // Ten frames pass with the broken position, so a count of one shows that the error is not
        // repeated each frame.
        Assert.Equal(1, world.Log.Count(LogLevel.Error));
        Assert.True(world.Log.Has(LogLevel.Error, "Ghost"));
        Assert.False(world.Log.Has(LogLevel.Error, "hook"));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The agent is not lost for good: Warp gives it a finite position again, after which it
        // accepts destinations as before.
        Assert.True(agent.Warp(new Vector3(3, 0, 3)));
        Assert.True(agent.SetDestination(new Vector3(6, 0, 3)));
    }

    [Fact]
    public void A_scene_without_a_grid_refuses_destinations_with_a_clear_error()
    {
        var log = new MemoryLog();
        // The host is built by hand because NavWorld installs a grid in its constructor.
        var host = new Engine.Scenes.GameHost(log);
        var scene = host.CreateScene("Bare");
        var agent = scene.CreateObject("Lost").AddComponent<NavAgent>();

        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        Assert.True(log.Has(LogLevel.Error, "'Lost' cannot walk: scene 'Bare' has no walkable grid"));
    }
}
