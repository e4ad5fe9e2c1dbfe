/*
 * Checks the on-screen joystick through its pointer calls alone: Press, Drag and Reset, with no
 * host or frames. Positions are in screen units with y down, while the value has y up and a length
 * of at most 1. The two kinds differ in where a press puts the origin from which the offset is
 * measured.
 */
using System.Numerics;
using Pottlewick.Engine.Input;

namespace Pottlewick.Engine.Tests.Input;

public class JoystickTests
{
    /// <summary>
    /// The second row shows that the dead zone is a threshold only: 50 / 100 reads 0.5, not
    /// rescaled for the 0.1. In the last row 24 / 100 = 0.24 is under 0.25, so it reads zero.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5f, 0f, 0f, 0f)] // inside the dead zone reads exactly zero
    [InlineData(0.1f, 50f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0f, -100f, 0f, 1f)] // screen up is +1
    [InlineData(0f, 300f, 0f, 1f, 0f)] // past the rim clamps to length 1
    [InlineData(0.25f, 0f, 24f, 0f, 0f)]
    public void The_value_is_the_offset_over_the_radius_with_y_up_and_a_dead_zone(float deadZone, float dx, float dy, float x, float y)
    {
        var stick = new Joystick(JoystickKind.Fixed) { Radius = 100, DeadZone = deadZone, HomePosition = new Vector2(200, 200) };

        stick.Press(new Vector2(200 + dx, 200 + dy));

        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
        Assert.True(stick.IsPointerDown);
    }

    [Fact]
    public void A_dynamic_joystick_centres_where_the_press_lands_and_a_fixed_one_at_home()
    {
        var home = new Vector2(200, 800);
        var dynamic = new Joystick(JoystickKind.Dynamic) { Radius = 100, HomePosition = home };
        var fixedStick = new Joystick(JoystickKind.Fixed) { Radius = 100, HomePosition = home };

        dynamic.Press(new Vector2(600, 400));
        fixedStick.Press(new Vector2(600, 400));

        Assert.Equal(new Vector2(600, 400), dynamic.Origin);
        Assert.Equal(Vector2.Zero, dynamic.Value);
        Assert.Equal(home, fixedStick.Origin);
        // The press is (400, -400) from home, about 566 long, so the value is clamped to length 1.
        Assert.Equal(1f, fixedStick.Value.Length(), 4);

        // 150 above the origin is past the radius of 100: the value stops at 1 and the handle at
        // the rim, y = 400 - 100 = 300.
        dynamic.Drag(new Vector2(600, 250));
        Assert.Equal(new Vector2(0, 1), dynamic.Value);
        Assert.Equal(new Vector2(600, 300), dynamic.Handle);
    }

    [Fact]
    public void Reset_lets_go_and_returns_the_base_home()
    {
        var stick = new Joystick(JoystickKind.Dynamic) { HomePosition = new Vector2(10, 10) };
        stick.Press(new Vector2(500, 500));
        stick.Drag(new Vector2(600, 500));

        stick.Reset();
        // A drag without a press is ignored, so the value and origin stay as Reset left them.
        stick.Drag(new Vector2(900, 900));

        Assert.False(stick.IsPointerDown);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(new Vector2(10, 10), stick.Origin);
    }
}
