using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Input;

/// <summary>
/// The input stage: added to the host's persistent scene, it polls the source and resolves the steering vector at the
/// very start of every frame, so every tick of that frame reads the same input.
/// </summary>
public sealed class InputSystem(InputState state, IInputSource? source = null) : ISceneSystem
{
    public InputState State { get; } = state;

    /// <summary>The device reader; null leaves the state to whoever sets it (tests).</summary>
    public IInputSource? Source { get; set; } = source;

    public FrameStage Stage => FrameStage.Input;

    public void Step(Scene scene)
    {
        State.BeginFrame();
        Source?.Poll(State);
        State.Resolve();
    }
}
