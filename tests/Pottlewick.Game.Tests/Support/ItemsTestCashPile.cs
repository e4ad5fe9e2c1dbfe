using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A cash mat stand-in that records coins leaving and landing, with the frame it happened in.</summary>
internal sealed class ItemsTestCashPile(Func<long> frame) : ICashPile, IItemLandingReceiver
{
    public List<(MyObjectController Coin, long Frame)> Removed { get; } = [];

    public List<MyObjectController> Given { get; } = [];

    public List<int> Landed { get; } = [];

    public void RemoveCash(MyObjectController coin) => Removed.Add((coin, frame()));

    public void GiveObject(MyObjectController coin) => Given.Add(coin);

    public void AfterAnimToMatCustomerComplete(int index) => Landed.Add(index);
}
