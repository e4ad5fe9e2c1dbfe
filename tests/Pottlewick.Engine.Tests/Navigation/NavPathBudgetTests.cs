/*
 * Tests how path searches are shared out when AgentPathsPerFrame limits them, and how agents sleep
 * when they have nothing to walk. Requests within the frame's limit are answered inside
 * SetDestination; later ones wait in line, with PathPending set, and are served by the following
 * host steps. A limit of 0 means no limit, which gives the crowd test an unheld crowd to compare
 * with. The order of SetDestination calls is therefore the order of service, and a step between
 * calls gives fresh room.
 */
using System.Numerics;
using Pottlewick.Engine.Navigation;

namespace Pottlewick.Engine.Tests.Navigation;

/// <summary>A grid holding agents to a number of path searches a frame: a crowd asking at once is served over the next frames, in order.</summary>
public sealed class NavPathBudgetTests
{
    // A wall across the middle with a gap at the top, so every path has corners.
    private static NavWorld Floor(int pathsPerFrame)
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        world.Grid.AgentPathsPerFrame = pathsPerFrame;
        world.Obstacle("Wall", new Vector3(10, 0, 8), new Vector3(1, 1, 16));
        return world;
    }

    /// <summary>
    /// Agents start 0.1 m apart in x and 0.5 m in z, so number 3 stands at (2.3, 3.5). Index order
    /// is also the order in which the tests ask for paths.
    /// </summary>
    private static List<NavAgent> Crowd(NavWorld world, int count)
    {
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            agents.Add(world.Agent($"Customer{i}", new Vector3(2 + (i * 0.1f), 0, 2 + (i * 0.5f))));
        }

        return agents;
    }

    private static Vector3 Target(int i) => new(18, 0, 2 + (i * 0.5f));

    [Theory]
    [InlineData(1, 7)]
    [InlineData(3, 10)]
    [InlineData(0, 12)]
    public void A_crowd_asking_at_once_is_served_in_order_and_walks_where_an_unheld_crowd_walks(int pathsPerFrame, int count)
    {
        // The same crowd on two equal floors, where only the limit differs, so any difference in
        // where they end up comes from the waiting.
        var held = Floor(pathsPerFrame);
        var free = Floor(0);
        var crowd = Crowd(held, count);
        var reference = Crowd(free, count);
        for (int i = 0; i < count; i++)
        {
            crowd[i].SetDestination(Target(i));
            reference[i].SetDestination(Target(i));
        }

        int room = pathsPerFrame == 0 ? count : pathsPerFrame;
        // Frame 0 is checked before any step, since the first requests are served in the call
        // itself. With 10 agents and room for 3, the served count runs 3, 6, 9 and then all 10,
        // over four rounds.
        for (int frame = 0; frame * room < count; frame++)
        {
            // Those served so far are the first in the line; the rest stand still where they were, waiting.
            for (int i = 0; i < count; i++)
            {
                bool served = i < (frame + 1) * room;
                Assert.Equal(!served, crowd[i].PathPending);
                if (!served)
                {
                    Assert.Equal(Vector3.Zero, crowd[i].Velocity);
                    Assert.Equal(Target(i), crowd[i].Destination);
                    // Without a path there are no legs to add up, so a waiting agent reports the
                    // straight distance to its goal.
                    Assert.Equal(Vector3.Distance(crowd[i].Object.Position, Target(i)), crowd[i].RemainingDistance, 4);
                }
            }

            held.Host.Step();
        }

        Assert.Equal(0, held.Grid.WaitingAgents);
        // 600 frames are 10 s, enough for a detour of some 34 m at 5 m/s, including the few frames
        // spent waiting.
        held.Host.Run(600);
        free.Host.Run(600);
        for (int i = 0; i < count; i++)
        {
            Assert.False(crowd[i].HasPath);
            Assert.Equal(NavPathStatus.Complete, crowd[i].PathStatus);
            Assert.True(Vector3.Distance(reference[i].Object.Position, crowd[i].Object.Position) < 1e-3f, $"{crowd[i].Object.Name} ended at {crowd[i].Object.Position}, not {reference[i].Object.Position}");
        }
    }

    [Fact]
    public void A_waiting_request_asked_again_keeps_its_place_and_a_dropped_one_gives_its_room_to_the_next()
    {
        var world = Floor(1);
        var crowd = Crowd(world, 4);
        foreach (var (agent, i) in crowd.Select((a, i) => (a, i)))
        {
            agent.SetDestination(Target(i));
        }

        // 0 is served at once; 1, 2 and 3 wait. 1 changes its mind (keeps its place), 2 is warped away (drops out).
        var elsewhere = new Vector3(16, 0, 18);
        // False because no search has been made yet; the new goal replaces the old one in the same
        // place in line.
        Assert.False(crowd[1].SetDestination(elsewhere));
        Assert.True(crowd[1].PathPending);
        Assert.True(crowd[2].Warp(new Vector3(4, 0, 4)));
        Assert.False(crowd[2].PathPending);
        Assert.Equal(0f, crowd[2].RemainingDistance);

        world.Host.Step();
        // Agent 1 is served in the first step and for its new goal. Had asking again sent it to
        // the back, agent 3 would have been served first.
        Assert.False(crowd[1].PathPending);
        Assert.Equal(elsewhere, crowd[1].Destination);
        Assert.True(crowd[3].PathPending);

        world.Host.Step();
        // Agent 3 gets the second step because agent 2 has left the line; a place kept for agent 2
        // would have cost it another frame.
        Assert.False(crowd[3].PathPending);
        Assert.False(crowd[2].HasPath);
        Assert.Equal(0, world.Grid.WaitingAgents);

        world.Host.Run(600);
        Assert.True(Vector3.Distance(elsewhere, crowd[1].Object.Position) < 1e-3f);
        Assert.Equal(new Vector3(4, 0, 4), crowd[2].Object.Position);
    }

    [Fact]
    public void Walkers_whose_way_is_blocked_mid_walk_wait_their_turn_and_then_go_round()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        world.Grid.AgentPathsPerFrame = 1;
        var gate = world.Obstacle("Gate", new Vector3(10, 0, 10), new Vector3(1, 1, 12), active: false);
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 3; i++)
        {
            crowd.Add(world.Agent($"Walker{i}", new Vector3(2, 0, 8 + i)));
            crowd[i].SetDestination(new Vector3(18, 0, 8 + i));
            // A step after each request renews the room for one search, so all three have a path
            // and are walking before the gate closes.
            world.Host.Step();
        }

        world.Host.Run(20);
        // The gate covers z 4…16 and so blocks all three lines at once, with room for one new
        // search a frame. The walkers are still short of x = 4, well before its face at 9.5.
        gate.Object.SetActive(true);
        world.Host.Run(600);

        for (int i = 0; i < 3; i++)
        {
            Assert.False(crowd[i].PathPending);
            Assert.True(Vector3.Distance(new Vector3(18, 0, 8 + i), crowd[i].Object.Position) < 1e-3f, $"walker {i} at {crowd[i].Object.Position}");
        }
    }
}

/// <summary>An agent with nothing to walk sleeps, and a new path wakes it where it stands.</summary>
public sealed class NavAgentSleepTests
{
    [Fact]
    public void An_arrived_agent_stops_ticking_and_a_new_destination_or_a_waiting_path_wakes_it()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        world.Grid.AgentPathsPerFrame = 1;
        var agent = world.Agent("Walker", new Vector3(2, 0, 2));
        // An agent that has never been given a path goes to sleep as well, after its first frame.
        world.Host.Step();
        Assert.True(agent.TickSuspended);

        agent.SetDestination(new Vector3(6, 0, 2));
        // Waking happens in SetDestination itself, without waiting for a step.
        Assert.False(agent.TickSuspended);
        world.WalkUntilArrived(agent);
        // WalkUntilArrived returns in the tick that ends the path; one more step lets the agent go
        // to sleep.
        world.Host.Step();
        Assert.True(agent.TickSuspended);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Asleep behind another's search: it wakes when its own is made, and walks.
        var other = world.Agent("Other", new Vector3(2, 0, 8));
        world.Host.Step();
        // Other uses up this frame's single search, which forces the agent's own request to wait.
        other.SetDestination(new Vector3(18, 0, 8));
        Assert.False(agent.SetDestination(new Vector3(18, 0, 2)));
        Assert.True(agent.PathPending);
        world.Host.Step();
        Assert.False(agent.TickSuspended);
        world.WalkUntilArrived(agent);
        Assert.True(Vector3.Distance(new Vector3(18, 0, 2), agent.Object.Position) < 1e-3f);
    }
}
