using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Routines;

/// <summary>A running sequence of steps. Yield <c>null</c> for the next frame, or a wait instruction.</summary>
public sealed class Coroutine
{
    internal Coroutine(SceneComponent owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public SceneComponent Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator<object?>> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal long WaitUntilFrame { get; set; }

    /// <summary>The frame it last ran in; it runs at most once a frame.</summary>
    internal long LastStepFrame { get; set; } = -1;
}
