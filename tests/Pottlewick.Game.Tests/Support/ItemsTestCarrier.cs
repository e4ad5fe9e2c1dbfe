using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The smallest carrier: it counts the cash credited to it.</summary>
internal sealed class ItemsTestCarrier : PlayerController
{
    public int cash;

    public override void AddCash(int amount) => cash += amount;
}
