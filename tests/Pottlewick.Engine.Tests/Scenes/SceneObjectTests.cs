/*
 * Builds small object trees in a scene and checks how poses, parent links, lookup and active state
 * behave across the hierarchy. The constructor makes a host and a scene that report to one
 * in-memory log. xUnit constructs the class anew for each case, so objects and log lines do not
 * carry over between tests.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Scenes;

public class SceneObjectTests
{
    private readonly MemoryLog _log = new();
    private readonly Scene _scene;

    public SceneObjectTests()
    {
        _scene = new GameHost(_log).CreateScene("t");
    }

    [Fact]
    public void A_child_follows_its_parent_through_move_turn_and_scale()
    {
        var parent = _scene.CreateObject("parent");
        var child = _scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        parent.Position = new Vector3(10, 0, 5);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The offset is scaled, turned, then moved: (1, 0, 0) becomes (2, 0, 0), the 90 degree
        // turn about Y makes it (0, 0, -2), and adding (10, 0, 5) gives (10, 0, 3).
        AssertNear(new Vector3(10, 0, 3), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked(bool keepWorld)
    {
        var holder = _scene.CreateObject("holder");
        holder.Position = new Vector3(5, 1, 5);
        holder.LocalEulerAngles = new Vector3(0, 180, 0);
        var item = _scene.CreateObject("item");
        item.Position = new Vector3(1, 0, 2);

        item.SetParent(holder, keepWorld);

        if (keepWorld)
        {
            AssertNear(new Vector3(1, 0, 2), item.Position);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 2), item.LocalPosition);
            // The unchanged local offset (1, 0, 2) turns by 180 degrees into (-1, 0, -2); adding
            // the holder's (5, 1, 5) gives (4, 1, 3).
            AssertNear(new Vector3(4, 1, 3), item.Position);
        }

        Assert.Same(holder, item.Parent);
        Assert.DoesNotContain(item, _scene.Roots);
    }

    [Fact]
    public void Queries_find_inactive_children_by_name_and_path()
    {
        var shelf = _scene.CreateObject("Shelf");
        var slots = _scene.CreateObject("Slots", shelf, active: false);
        _scene.CreateObject("Slot2", slots);

        Assert.NotNull(shelf.Find("Slots/Slot2"));
        Assert.NotNull(_scene.Find("Slot2"));
        Assert.Null(shelf.Find("Slots/Slot9"));
        // Slot2 was not itself created inactive; it counts as inactive because its parent is.
        Assert.False(shelf.Find("Slots/Slot2")!.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = _scene.CreateObject("a");
        var b = _scene.CreateObject("b", a);

        a.SetParent(b);

        // The refused call logs an error instead of throwing, and both links stay as they were.
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.True(_log.Has(LogLevel.Error, "own descendant"));
    }

    /// <summary>
    /// Turning vectors in float arithmetic leaves rounding errors, so positions are compared by
    /// distance, not exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
