namespace Pottlewick.Game.Items;

/// <summary>A carrier with a wallet: the coins a cash mat sends it credit it when their flight starts.</summary>
public interface ICashReceiver
{
    void AddCash(int amount);
}
