using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Camera;

/// <summary>Hides its object's drawing from its first frame (markers that only place things), leaving the object active.</summary>
public class MeshDisablerController : SceneComponent
{
    protected override void OnFirstFrame()
    {
        if (Object.Look is { } look)
        {
            look.Visible = false;
        }
    }
}
