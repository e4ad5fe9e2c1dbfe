/*
 * Checks the walkable grid itself: how obstacles stamp and free cells, which floors are refused,
 * and which paths FindPath returns. Obstacles keep a cover count per cell, and a cell is walkable
 * again only when that count is back to zero. Enabling, activating or resizing an obstacle shows
 * in the grid at once, while moving or turning its object shows after the next host step. Path
 * tests block cells directly with BlockArea, and the random one compares FindPath with Reachable,
 * a plain flood fill kept here as an independent answer.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    [Fact]
    public void Overlapping_obstacles_switch_off_one_at_a_time_without_freeing_shared_cells()
    {
        // Left covers x 3…5 and Right x 4…6, both over z 4…6. The point at x = 4.75 therefore lies
        // under both, and the one at 3.25 under Left alone.
        var world = new NavWorld(new NavFloor(0, 0, 10, 10));
        var left = world.Obstacle("Left", new Vector3(4, 0, 5), new Vector3(2, 1, 2));
        var right = world.Obstacle("Right", new Vector3(5, 0, 5), new Vector3(2, 1, 2));
        var shared = new Vector3(4.75f, 0, 5);

        Assert.Equal(2, world.Grid.CoverOf(world.Grid.CellX(shared.X), world.Grid.CellZ(shared.Z)));
        left.Enabled = false;
        Assert.False(world.Grid.IsWalkable(shared));
        Assert.True(world.Grid.IsWalkable(new Vector3(3.25f, 0, 5)));
        // Left was switched off through its component and Right goes through its object, so both
        // ways of leaving the grid are covered.
        right.Object.SetActive(false);
        Assert.True(world.Grid.IsWalkable(shared));

        // Off and on again (the re-carve the game does after a model pops in) leaves one count.
        left.Enabled = true;
        left.Enabled = false;
        left.Enabled = true;
        // Right is still inactive, so only Left counts here. A toggle that added cover without
        // taking it away again would leave 2 or more.
        Assert.Equal(1, world.Grid.CoverOf(world.Grid.CellX(shared.X), world.Grid.CellZ(shared.Z)));
    }

    [Fact]
    public void An_obstacle_blocks_exactly_the_cells_its_box_covers()
    {
        var world = new NavWorld(new NavFloor(0, 0, 10, 10));
        var o = world.Obstacle("Shelf", new Vector3(5, 0, 5), new Vector3(2, 1, 1));
        // 2 × 1 m in cells of 0.5 m is 4 × 2 = 8 cells.
        Assert.Equal(8, o.CellsCovered);

        // Turned a quarter turn it covers the same count the other way round.
        o.Object.EulerAngles = new Vector3(0, 90, 0);
        // The turn is picked up by the step. The box then spans x 4.5…5.5 and z 4…6, so the two
        // points below have changed sides.
        world.Host.Step();
        Assert.Equal(8, o.CellsCovered);
        Assert.False(world.Grid.IsWalkable(new Vector3(5.1f, 0, 5.9f)));
        Assert.True(world.Grid.IsWalkable(new Vector3(5.9f, 0, 5.1f)));

        // A tiny box on the point where four cells meet covers all four.
        o.Size = new Vector3(0.2f, 1, 0.2f);
        // The box spans 4.9…5.1 on both axes, across the cell lines at 5. A partly covered cell
        // counts as blocked, and setting Size needs no step.
        Assert.Equal(4, o.CellsCovered);
    }

    [Fact]
    public void An_obstacle_moved_is_restamped_at_the_start_of_the_next_frame()
    {
        var world = new NavWorld(new NavFloor(0, 0, 10, 10));
        var o = world.Obstacle("Cart", new Vector3(2, 0, 2), new Vector3(1, 1, 1));
        o.Object.Position = new Vector3(8, 0, 8);
        world.Host.Step();

        // Both ends matter: the old cells must be released as well as the new ones taken, or a
        // moving cart would leave a blocked trail.
        Assert.True(world.Grid.IsWalkable(new Vector3(2, 0, 2)));
        Assert.False(world.Grid.IsWalkable(new Vector3(8, 0, 8)));
    }

    [Fact]
    public void Obstacles_present_before_the_grid_are_stamped_when_it_is_installed()
    {
        var host = new GameHost();
        var scene = host.CreateScene("Store");
        var obj = scene.CreateObject("Fridge");
        obj.Position = new Vector3(3, 0, 3);
        obj.AddComponent<NavObstacle>();

        // The fridge was added when the scene had no grid to stamp, so Install has to pick up
        // obstacles that already exist. No frame is stepped before the check.
        var grid = NavGrid.Install(scene, new NavFloor(0, 0, 10, 10))!;

        Assert.Same(grid, NavGrid.Of(scene));
        Assert.False(grid.IsWalkable(new Vector3(3, 0, 3)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void An_obstacle_of_no_size_blocks_nothing_and_says_so(float width, float depth)
    {
        var world = new NavWorld(new NavFloor(0, 0, 10, 10));
        var o = world.Obstacle("FlatCrate", new Vector3(5, 0, 5), new Vector3(width, 1, depth));

        // The helper adds the component before it sets this size, so refusing the size must also
        // leave no cells covered from the size it had before.
        Assert.Equal(0, o.CellsCovered);
        Assert.True(world.Log.Has(LogLevel.Error, "'FlatCrate'"));
    }

    /// <summary>
    /// In turn: no width, no cell size, a bound that is not a number, and a floor that would need
    /// 10,000,000 cells along each side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0.5f)]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    [InlineData(0f, 0f, float.NaN, 10f, 0.5f)]
    [InlineData(0f, 0f, 10000f, 10000f, 0.001f)]
    public void A_bad_floor_builds_no_grid_and_says_why(float minX, float minZ, float maxX, float maxZ, float cell)
    {
        var log = new MemoryLog();
        var scene = new GameHost(log).CreateScene("Store9");

        Assert.Null(NavGrid.Install(scene, new NavFloor(minX, minZ, maxX, maxZ, cell)));
        Assert.True(log.Has(LogLevel.Error, "scene 'Store9': cannot build the walkable grid"));
    }

    [Fact]
    public void A_path_around_a_wall_is_smoothed_to_its_corners()
    {
        var world = new NavWorld(new NavFloor(0, 0, 20, 20));
        // The wall leaves 2 m free at each end, so the way round is equally long on both sides and
        // the test accepts either.
        world.Grid.BlockArea(9, 2, 11, 18);
        var corners = new List<Vector3>();

        var status = world.Grid.FindPath(new Vector3(5, 0, 10), new Vector3(15, 0, 10), corners, out var reached);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(15, 0, 10), reached);
        // Two bends at one end of the wall plus the goal. The start is not in the list, which is
        // why the length below begins with the leg from it.
        Assert.Equal(3, corners.Count);
        Assert.Equal(new Vector3(15, 0, 10), corners[^1]);
        float length = Vector3.Distance(new Vector3(5, 0, 10), corners[0]) + Vector3.Distance(corners[0], corners[1]) + Vector3.Distance(corners[1], corners[2]);

        // Hugging the wall's ends through the cell centres beside them: 2 × √(3.75² + 8.25²) + 2.5 ≈ 20.62 m.
        Assert.InRange(length, 20.5f, 20.7f);
    }

    [Fact]
    public void A_diagonal_gap_between_two_blocked_corners_is_not_squeezed_through()
    {
        // Four cells of 1 m with two opposite ones blocked: the start and goal cells are free but
        // touch only at the point (1, 1).
        var world = new NavWorld(new NavFloor(0, 0, 2, 2, 1f));
        world.Grid.BlockArea(1, 0, 2, 1);
        world.Grid.BlockArea(0, 1, 1, 2);
        var corners = new List<Vector3>();

        var status = world.Grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f), corners, out _);

        Assert.Equal(NavPathStatus.Partial, status);
        // The line of sight must follow the same rule as the search, or smoothing could put back a
        // step the search had refused.
        Assert.False(world.Grid.HasLineOfSight(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f)));
    }

    [Fact]
    public void Paths_on_random_floors_are_found_exactly_when_a_flood_fill_reaches_the_goal_and_never_cross_blocked_cells()
    {
        // A fixed seed repeats the same floors on each run, so the trial number in a failure
        // message is enough to find the case again.
        var rng = new Random(1234);
        for (int trial = 0; trial < 300; trial++)
        {
            var world = new NavWorld(new NavFloor(0, 0, 12, 12, 0.5f));
            var grid = world.Grid;
            for (int i = 0; i < 30; i++)
            {
                float x = rng.Next(0, 24) * 0.5f;
                float z = rng.Next(0, 24) * 0.5f;
                // Blocks are 1 to 5 cells wide and 1 to 2 deep, as the upper bound of Next is
                // exclusive. Those near the far edges reach past the floor, so clipping is tried
                // too.
                grid.BlockArea(x, z, x + (rng.Next(1, 6) * 0.5f), z + (rng.Next(1, 3) * 0.5f));
            }

            // The ends lie off the cell centres but inside their cells, so the first and last legs
            // run at odd angles.
            var from = new Vector3((rng.Next(0, 24) * 0.5f) + 0.1f + ((float)rng.NextDouble() * 0.3f), 0, (rng.Next(0, 24) * 0.5f) + 0.25f);
            var to = new Vector3((rng.Next(0, 24) * 0.5f) + 0.25f, 0, (rng.Next(0, 24) * 0.5f) + ((float)rng.NextDouble() * 0.49f));
            if (!grid.IsWalkable(from) || !grid.IsWalkable(to))
            {
                continue;
            }

            var corners = new List<Vector3>();
            var status = grid.FindPath(from, to, corners, out var reached);

            // Compared both ways: a path missed and a path wrongly claimed complete each fail.
            Assert.Equal(Reachable(grid, from, to), status == NavPathStatus.Complete);
            var at = from;
            foreach (var c in corners)
            {
                Assert.True(grid.HasLineOfSight(at, c), $"trial {trial}: leg {at} → {c} crosses a blocked cell");
                at = c;
            }

            // An empty list means the agent stays where it is, so the point reached must then be
            // the start.
            Assert.Equal(reached, corners.Count > 0 ? corners[^1] : from);
        }
    }

    /// <summary>Breadth-first flood over 8 neighbours with the same no-corner-cutting rule.</summary>
    private static bool Reachable(NavGrid grid, Vector3 from, Vector3 to)
    {
        var seen = new bool[grid.Columns, grid.Rows];
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((grid.CellX(from.X), grid.CellZ(from.Z)));
        seen[grid.CellX(from.X), grid.CellZ(from.Z)] = true;
        int gx = grid.CellX(to.X);
        int gz = grid.CellZ(to.Z);
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            if (x == gx && z == gz)
            {
                return true;
            }

            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nx = x + dx;
                    int nz = z + dz;
                    // IsFree comes before the look into seen because neighbours of an edge cell
                    // can lie off the grid: from x = 0, nx is −1, which would be out of the
                    // array's range.
                    if ((dx == 0 && dz == 0) || !grid.IsFree(nx, nz) || seen[nx, nz])
                    {
                        continue;
                    }

                    // A diagonal step needs both cells beside it free, which is what closes the
                    // gap between two blocked corners.
                    if (dx != 0 && dz != 0 && (!grid.IsFree(x + dx, z) || !grid.IsFree(x, z + dz)))
                    {
                        continue;
                    }

                    // Marked when queued rather than when taken out, so a cell enters the queue
                    // only once and the flood is sure to end.
                    seen[nx, nz] = true;
                    queue.Enqueue((nx, nz));
                }
            }
        }

        return false;
    }
}
