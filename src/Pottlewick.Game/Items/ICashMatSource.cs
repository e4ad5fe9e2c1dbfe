using System.Numerics;

namespace Pottlewick.Game.Items;

/// <summary>
/// A cash mat as the player collects from it: while the player stands on it, the player asks it each
/// frame to send its coins flying to the player's cash slot. The coins credit the carrier through
/// <see cref="PlayerController.AddCash"/> when their flight starts.
/// </summary>
public interface ICashMatSource
{
    void GetCash(Vector3 cashSlotPosition, PlayerController player);
}
