using Pottlewick.Engine.Storage;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

internal static class PlayerSaves
{
    /// <summary>The player's record as the save store holds it (cached or on storage).</summary>
    public static PlayerHumanRecord GetRecord(this SaveStore saves, PlayerHumanController player)
    {
        Assert.True(saves.TryGetRecord<PlayerHumanRecord>(PlayerHumanController.PlayerFileName, player.Name, out var record), "the player file has no player record");
        return record!;
    }
}
