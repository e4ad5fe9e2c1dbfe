/*
 * Drives shelf levels through a game host that is stepped by hand and checks what their door and
 * obstacle calls do to the scene objects. Both tests create the level inactive, add its children
 * and then its component, and activate it last, so the component comes alive with its children
 * already in place.
 */
using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

public sealed class ShelfLevelTests
{
    [Fact]
    public void A_two_door_fridge_level_swings_its_doors_apart_and_back_to_where_they_were()
    {
        var host = new GameHost();
        var scene = host.CreateScene("t");
        var level = scene.CreateObject("FridgeLevel", active: false);
        var left = scene.CreateObject("LeftDoor", level);
        var right = scene.CreateObject("RightDoor", level);
        // A start angle other than 0 shows that closing returns the door to where it was, not to
        // zero.
        right.LocalEulerAngles = new Vector3(0, 10, 0);
        var fridge = level.AddComponent<ShelfLevelDoubleDoorFridge>();
        level.SetActive(true);

        fridge.OpenFridgeDoor(135f, 0.75f);
        host.RunSeconds(0.8);
        Assert.Equal(135f, left.LocalEulerAngles.Y, 2);
        // The right door turns the other way: 10 - 135 = -125, which reads back as 235.
        Assert.Equal(MathF.Round(360f + 10f - 135f), MathF.Round(right.LocalEulerAngles.Y));

        fridge.CloseFridgeDoor(0.1f, 0.75f, 0.75f);
        host.RunSeconds(0.8);
        // The three closing times add up to 1.6 s, so the door is still open after 0.8 s and shut
        // after 1.7 s.
        Assert.NotEqual(0f, MathF.Round(left.LocalEulerAngles.Y));
        host.RunSeconds(0.9);
        Assert.Equal(0f, MathF.Round(left.LocalEulerAngles.Y));
        Assert.Equal(10f, MathF.Round(right.LocalEulerAngles.Y));
    }

    [Fact]
    public void A_level_switches_its_own_obstacle_and_a_plain_level_has_no_doors_to_move()
    {
        var host = new GameHost();
        var scene = host.CreateScene("t");
        var level = scene.CreateObject("ShelfLevel", active: false);
        var obstacle = scene.CreateObject("Model", level).AddComponent<NavObstacle>();
        var shelf = level.AddComponent<ShelfLevelController>();
        level.SetActive(true);

        Assert.Same(obstacle, shelf.navMeshObstacle);
        shelf.SetObstacle(false);
        Assert.False(obstacle.Enabled);
        shelf.SetObstacle(true);
        Assert.True(obstacle.Enabled);
        shelf.OpenFridgeDoor(135f, 0.75f);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }
}
