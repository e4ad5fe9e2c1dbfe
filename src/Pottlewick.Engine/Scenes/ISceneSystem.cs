namespace Pottlewick.Engine.Scenes;

/// <summary>A per-scene mechanism (trigger world, navigation, camera rig) stepped at a fixed stage of the frame.</summary>
public interface ISceneSystem
{
    FrameStage Stage { get; }

    void Step(Scene scene);
}
