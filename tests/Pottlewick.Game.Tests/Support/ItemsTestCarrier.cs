using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The smallest carrier: it counts the cash credited to it.</summary>
internal sealed class ItemsTestCarrier : PlayerController, ICashReceiver
{
    public int cash;

    public void AddCash(int amount) => cash += amount;
}
