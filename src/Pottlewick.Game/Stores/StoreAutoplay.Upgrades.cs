using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Stores;

/// <summary>The bot's use of the upgrade menu: it buys levels as a player taps their cells, when it can spare the cash.</summary>
public sealed partial class StoreAutoplay
{
    private readonly List<UpgradeOffer> _offers = [];
    private int _offeredProducers = -1;

    /// <summary>
    /// Buys what the wallet can spare, cheapest first: a level waits until the cash for the next unlock mat
    /// (<paramref name="nextMat"/>) is also there, so upgrades never hold up the store's growth. Between
    /// two mats (the next one not out yet) nothing is bought.
    /// </summary>
    private void BuyUpgrades(MatActivateController? nextMat)
    {
        if ((nextMat is null && !AllMatsPaid()) || !StoreEarns())
        {
            return;
        }

        // What the next mat still wants; a producer's level also leaves the savings the bot walks over to pay
        // with, while more capacity for the shopkeeper pays for itself at once.
        int keepForMat = nextMat is null ? 0 : Remaining(nextMat);
        int keepForProducer = nextMat is null ? 0 : Math.Max(SavingsToPay, keepForMat);
        if (_offeredProducers != _producers.Count)
        {
            _offeredProducers = _producers.Count;
            _offers.Clear();
            _offers.Add(UpgradeOffer.ForCarrier(_player, WorkerUpgradeType.Stack));
            for (int i = 0; i < _producers.Count; i++)
            {
                if (_producers[i].factoryType is FactoryType.Machine or FactoryType.Manual)
                {
                    _offers.Add(UpgradeOffer.ForFactory(_producers[i], FactoryUpgradeType.Stack));
                    if (_producers[i].factoryType == FactoryType.Machine)
                    {
                        _offers.Add(UpgradeOffer.ForFactory(_producers[i], FactoryUpgradeType.Speed));
                    }
                }
            }
        }

        while (CheapestAffordable(keepForMat, keepForProducer) is { } offer && offer.TryBuy(_player) == UpgradeBuyResult.Bought)
        {
        }
    }

    // Until a counter takes money the start coins are all there is: spent on levels, the store could never
    // pay for its first counter.
    private bool StoreEarns()
    {
        for (int i = 0; i < _counters.Count; i++)
        {
            if (_counters[i].isUnlocked)
            {
                return true;
            }
        }

        return false;
    }

    private bool AllMatsPaid()
    {
        for (int i = 0; i < _unlock.Count; i++)
        {
            if (!_unlock[i].isCompletedAndShouldBeTurnedOff)
            {
                return false;
            }
        }

        return _unlock.Count > 0;
    }

    private UpgradeOffer? CheapestAffordable(int keepForMat, int keepForProducer)
    {
        UpgradeOffer? best = null;
        int bestPrice = int.MaxValue;
        for (int i = 0; i < _offers.Count; i++)
        {
            var o = _offers[i];
            int keep = o.Carrier is null ? keepForProducer : keepForMat;
            if (o.IsUnlocked && !o.IsMaxed && o.Price < bestPrice && (long)o.Price + keep <= _player.Wallet.Amount)
            {
                best = o;
                bestPrice = o.Price;
            }
        }

        return best;
    }
}
