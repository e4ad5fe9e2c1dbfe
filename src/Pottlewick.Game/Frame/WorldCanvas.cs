using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// A label drawn in the world over a fixture (a mat's requirement, a price). Whether a label is in use
/// and whether it is shown are kept apart: it is in use while its object is active (free when inactive,
/// like every pooled entry), and the hub hides every label at once — for the hat screen, a scene change —
/// with <see cref="hiddenByHub"/>, which leaves the in-use flag alone so no label in use ever looks free.
/// </summary>
public class WorldCanvas : SceneComponent
{
    /// <summary>Hidden by the hub; the window does not draw it (or anything under it) while set.</summary>
    public bool hiddenByHub;

    /// <summary>In use and not hidden by the hub or under a hidden holder.</summary>
    public bool IsShown
    {
        get
        {
            if (!Object.ActiveInHierarchy)
            {
                return false;
            }

            for (var o = Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<WorldCanvas>() is { hiddenByHub: true })
                {
                    return false;
                }
            }

            return true;
        }
    }
}
