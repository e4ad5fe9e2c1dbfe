using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Persistence;

/// <summary>Added to each fixture the progression table names: its price, where its unlock mat goes, and that mat.</summary>
public class ProgressionDataItem : SceneComponent
{
    /// <summary>The fixture's mat is the live one at the start of its chain.</summary>
    public bool isUnlocked;

    /// <summary>The price in coins before the store multiplier; −1 takes the table's.</summary>
    public int cost = -1;

    /// <summary>Marker giving the mat's position, rotation and scale; consumed when the mat is made.</summary>
    public SceneObject? matPos;

    /// <summary>World position of the marker when the mat was placed.</summary>
    public Vector3 matOffset;

    public MatActivateController? matActivate;

    /// <summary>Makes the mat live (the first of the main chain). A mat already paid hides itself on its first frame, after switching its targets on again.</summary>
    public void Unlock()
    {
        isUnlocked = true;
        if (matActivate is not { IsDestroyed: false } mat)
        {
            return;
        }

        mat.isUnlocked = true;
        mat.masterIsUnlocked = true;
        mat.Object.SetActive(true);
    }
}
