namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Where a scene system runs in the frame. A frame goes: input → first frames and ticks →
/// physics (triggers report) → delayed routines and coroutines → tweens → camera.
/// </summary>
public enum FrameStage
{
    /// <summary>Before any component ticks: input reaches the game.</summary>
    Input,

    /// <summary>After the ticks: trigger volumes and bodies step and report contacts.</summary>
    Physics,

    /// <summary>After tweens: the camera rig settles on this frame's poses.</summary>
    Camera,
}
