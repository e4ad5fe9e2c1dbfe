namespace Pottlewick.Engine.Input;

/// <summary>
/// What reads the devices: the window's keyboard, mouse and gamepad, or a test's script. Called once per frame, before
/// any tick, to write this frame's axis and button states into the <see cref="InputState"/>.
/// </summary>
public interface IInputSource
{
    void Poll(InputState state);
}
