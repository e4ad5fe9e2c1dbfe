/*
 * Checks how the input state turns raw axis, joystick and button input into what game code reads.
 * The first test runs the whole path: the input system polls a Script source in a host step, and a
 * Reader component records the move vector in its tick. The others drive the state directly,
 * setting inputs first and then calling Resolve, or calling BeginFrame before each frame's
 * buttons.
 */
using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Input;

public class InputStateTests
{
    private sealed class Script : IInputSource
    {
        public Vector2 Axis;

        public void Poll(InputState state)
        {
            state.Axis = Axis;
        }
    }

    private sealed class Reader : SceneComponent
    {
        public InputState State = null!;
        public readonly List<Vector2> Seen = [];

        /// <summary>
        /// Samples the vector during the tick itself, so a value delivered after the ticks would
        /// show up one step late.
        /// </summary>
        protected internal override void OnTick() => Seen.Add(State.Move);
    }

    [Fact]
    public void The_input_stage_delivers_this_frames_vector_before_the_ticks()
    {
        var host = new GameHost();
        var state = new InputState();
        var script = new Script();
        host.PersistentScene.AddSystem(new InputSystem(state, script));
        var reader = host.CreateScene("t").CreateObject("r").AddComponent<Reader>();
        reader.State = state;
        // One step with a zero axis first, so the reading checked below can only come from the
        // change that follows.
        host.Step();

        script.Axis = new Vector2(3, 4);
        host.Step();

        // (3, 4) has length 5, so it is shortened to length 1, keeping its direction.
        Assert.Equal(new Vector2(0.6f, 0.8f), reader.Seen[^1]);
        Assert.True(state.IsSteering);
    }

    [Fact]
    public void A_pressed_joystick_wins_over_the_keys_and_suspension_zeroes_everything()
    {
        var state = new InputState(new Joystick(JoystickKind.Fixed) { Radius = 10 });
        state.Axis = new Vector2(1, 0);
        // Ten above the centre with a radius of 10 is full deflection; screen y runs downwards, so
        // it reads as (0, 1) and the key axis is ignored.
        state.Joystick.Press(new Vector2(0, -10));
        state.Resolve();
        Assert.Equal(new Vector2(0, 1), state.Move);

        state.Suspended = true;
        state.Resolve();
        Assert.Equal(Vector2.Zero, state.Move);
        // Suspending also lets go of the joystick, rather than only hiding its value.
        Assert.False(state.Joystick.IsPointerDown);
    }

    [Fact]
    public void Named_buttons_report_a_press_and_a_release_for_one_frame_each()
    {
        var state = new InputState();
        var frames = new[] { false, true, true, false, false };
        var pressed = new List<bool>();
        var released = new List<bool>();
        foreach (bool down in frames)
        {
            // BeginFrame comes before SetButton, since a press or release is a difference from the
            // frame before: down in frames 1 and 2 gives a press in 1 and a release in 3.
            state.BeginFrame();
            state.SetButton("Confirm", down);
            pressed.Add(state.WasPressed("Confirm"));
            released.Add(state.WasReleased("Confirm"));
        }

        Assert.Equal([false, true, false, false, false], pressed);
        Assert.Equal([false, false, false, true, false], released);
        Assert.False(state.IsHeld("Confirm"));
        // A name that was never set reads as not pressed and does not throw.
        Assert.False(state.WasPressed("Never"));
    }
}
