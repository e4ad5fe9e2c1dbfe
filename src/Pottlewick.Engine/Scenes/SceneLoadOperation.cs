namespace Pottlewick.Engine.Scenes;

/// <summary>
/// A scene being loaded in the background. It builds on the frame after it was asked for and then
/// reports progress 0.9 until <see cref="AllowActivation"/> is set; activation replaces the current
/// scene at the start of the next frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name, bool allowActivation)
    {
        BuildIndex = buildIndex;
        SceneName = name;
        AllowActivation = allowActivation;
    }

    public int BuildIndex { get; }

    public string SceneName { get; }

    /// <summary>0 when asked for, 0.9 once built and waiting for activation, 1 when active.</summary>
    public float Progress { get; internal set; }

    /// <summary>Held back (false), a built scene waits at 0.9.</summary>
    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>The new scene once built.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Runs once when the scene becomes the active one.</summary>
    public event Action<Scene>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(Scene!);
}
