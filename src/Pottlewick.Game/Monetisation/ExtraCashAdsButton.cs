using System.Globalization;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Monetisation;

/// <summary>The extra-cash offer: half the cheapest open unlock's price (rounded up) for a video.</summary>
public sealed class ExtraCashAdsButton(UiElement parent, string name) : AdsButtonController(parent, name, "")
{
    /// <summary>The offer's coins; 0 while the store has nothing to base it on.</summary>
    public int extraCash { get; private set; }

    public Label extraCashAmount => Button.Label!;

    /// <summary>Told when the offer's time ran out.</summary>
    public MatRVSpawnerController? Spawner { get; set; }

    /// <summary>Half the price (rounded up): 75 gives 38.</summary>
    public static int ExtraCashFor(int cheapestPrice) => cheapestPrice <= 0 ? 0 : (int)Math.Ceiling(cheapestPrice * 0.5m);

    /// <summary>Works out the coins from the store now; 0 when there is nothing to pay.</summary>
    public int UpdateAmount()
    {
        var progress = Spawner?.Scene.FindComponent<ProgressManager>(includeInactive: true);
        extraCash = ExtraCashFor(progress?.GetCurrentMinimumMatActivateCost() ?? 0);
        extraCashAmount.Text = "<b>+" + extraCash.ToString("N0", CultureInfo.InvariantCulture) + " coins (ad)</b>";
        return extraCash;
    }

    public override void ActivateWithTimer(float inputHideTimer)
    {
        UpdateAmount();
        base.ActivateWithTimer(inputHideTimer);
    }

    public override void RewardPlayerWithExtraCash()
    {
        if (extraCash > 0 && PlayerHumanController.instance is { } player)
        {
            player.Wallet.Credit(extraCash, CashReason.Gift);
        }

        Hide();
    }

    protected override void TimedOut() => Spawner?.ExtraCashIsOff();
}
