using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// A world widget floating over a fixture (an upgrade prompt, an ad offer, a worker to unlock). Widgets
/// are pooled by kind; its owner shows it by switching it on and hides it by switching it off, which
/// returns it to its pool. The kinds of widget build on this base.
/// </summary>
public class CWRequirementController : SceneComponent
{
    /// <summary>The text the widget shows.</summary>
    public string requirementText = "";

    /// <summary>How far the widget is filled, 0 … 1 (a progress ring or bar).</summary>
    public float fillAmount;

    /// <summary>Clears what the previous owner left, before the pool hands the widget out again.</summary>
    public virtual void ResetForNewUse()
    {
        requirementText = "";
        fillAmount = 0;
        Object.LocalScale = System.Numerics.Vector3.One;
    }
}
