using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// One level for sale: the next stack or speed level of a producer or a carrier, its price and how it is
/// paid. The menu's cells show it and the autoplay bot buys through it, so both follow the same rule:
/// cash is checked first, and a refused purchase changes nothing.
/// </summary>
public sealed class UpgradeOffer
{
    /// <summary>A price at or above this means there is no further level.</summary>
    public const int NoFurtherLevel = 9999999;

    private UpgradeOffer(FactoryController? factory, PlayerController? carrier, bool speed)
    {
        Factory = factory;
        Carrier = carrier;
        IsSpeed = speed;
    }

    public FactoryController? Factory { get; }

    public PlayerController? Carrier { get; }

    /// <summary>A speed level (else a stack level).</summary>
    public bool IsSpeed { get; }

    /// <summary>The level the subject has now (the cell shows it + 1).</summary>
    public int Level => Factory is { } f
        ? (IsSpeed ? f.currentFactorySpeedLevel : f.currentFactoryLevel)
        : (IsSpeed ? Carrier!.currentSpeedLevel : Carrier!.currentStackLevel);

    public bool IsUnlocked => Factory is { } f
        ? f.isUnlocked
        : Carrier is IHiredWorker worker ? worker.IsUnlocked() : Carrier is not null;

    /// <summary>The price of the next level (producers' prices scaled for their store under the price variant).</summary>
    public int Price
    {
        get
        {
            if (Factory is { } f)
            {
                int basePrice = IsSpeed ? f.GetFactorySpeedUpgradePrice() : f.GetFactoryStackUpgradePrice();
                return basePrice >= NoFurtherLevel ? basePrice : Scaled(basePrice, PriceFactor(GameManager.instance?.sceneIndex ?? 1, PlayerController.UpgradePriceVariant));
            }

            return IsSpeed ? Carrier!.GetWorkerSpeedUpgradePrice() : Carrier!.GetWorkerStackUpgradePrice();
        }
    }

    public bool IsMaxed => Price >= NoFurtherLevel;

    /// <summary>
    /// Odd levels are a rewarded video's: a producer's speed levels 1, 3, …, and both levels of a carrier.
    /// Only where videos can be shown; otherwise they sell for cash like the rest.
    /// </summary>
    public bool IsVideoLevel(IRewardedVideos? videos) =>
        videos is not null && (Level & 1) == 1 && (Carrier is not null || IsSpeed);

    public static UpgradeOffer ForFactory(FactoryController factory, FactoryUpgradeType type) =>
        new(factory ?? throw new ArgumentNullException(nameof(factory)), null, type == FactoryUpgradeType.Speed);

    public static UpgradeOffer ForCarrier(PlayerController carrier, WorkerUpgradeType type) =>
        new(null, carrier ?? throw new ArgumentNullException(nameof(carrier)), type == WorkerUpgradeType.Speed);

    /// <summary>
    /// The producer price factor under the price variant: 0.5 in store 2 and 1.2 in store 4 under
    /// <see cref="ABAnimalUpgrade.Mart2and4NewPrices"/>, else 1.
    /// </summary>
    public static decimal PriceFactor(int store, ABAnimalUpgrade variant) =>
        variant != ABAnimalUpgrade.Mart2and4NewPrices ? 1m : store switch
        {
            2 => 0.5m,
            4 => 1.2m,
            _ => 1m,
        };

    /// <summary>
    /// ceil(factor × price), worked out exactly: 100 × 1.2 is 120. (In single precision 1.2 lies a hair
    /// above and the ceiling gives 121, charging the player a coin the price tag never meant.)
    /// </summary>
    public static int Scaled(int price, decimal factor)
    {
        decimal scaled = decimal.Ceiling(price * factor);
        return scaled >= int.MaxValue ? int.MaxValue : (int)scaled;
    }

    /// <summary>
    /// Buys the level for cash from <paramref name="buyer"/>. Refused — nothing changes — when locked, at the
    /// last level, when the level is a video's, or when the wallet holds less than the price.
    /// </summary>
    public UpgradeBuyResult TryBuy(PlayerHumanController buyer, IRewardedVideos? videos = null)
    {
        ArgumentNullException.ThrowIfNull(buyer);
        if (!IsUnlocked)
        {
            return UpgradeBuyResult.Locked;
        }

        int price = Price;
        if (price >= NoFurtherLevel)
        {
            return UpgradeBuyResult.Maxed;
        }

        if (IsVideoLevel(videos))
        {
            return UpgradeBuyResult.VideoOnly;
        }

        if (buyer.Wallet.Amount < price)
        {
            return UpgradeBuyResult.TooLittleCash;
        }

        if (Factory is not null)
        {
            // A producer: the cash goes first, then the level (which saves and shows itself).
            buyer.Wallet.TrySpend(price, CashReason.Purchase);
            Grant();
        }
        else
        {
            // A carrier: the level first, then the cash; the camera shows who got it.
            Grant();
            buyer.Wallet.TrySpend(price, CashReason.Purchase);
        }

        buyer.Commands.Report(new PlayerCommand(IsSpeed ? PlayerCommandKind.BuySpeedLevel : PlayerCommandKind.BuyStackLevel, PlayerCommands.PathOf(Subject.Object)));
        return UpgradeBuyResult.Bought;
    }

    /// <summary>
    /// Carries out a recorded purchase again: the level of <paramref name="command"/>'s subject, bought by
    /// <paramref name="buyer"/> as the menu buys it. Nothing when the subject is not there or sells no such level.
    /// </summary>
    public static UpgradeBuyResult Replay(PlayerCommand command, PlayerHumanController buyer)
    {
        ArgumentNullException.ThrowIfNull(buyer);
        bool speed = command.Kind == PlayerCommandKind.BuySpeedLevel;
        var subject = PlayerCommands.Resolve(buyer.Scene, command.Subject);
        if (subject?.GetComponent<FactoryController>() is { } factory)
        {
            return ForFactory(factory, speed ? FactoryUpgradeType.Speed : FactoryUpgradeType.Stack).TryBuy(buyer);
        }

        if (subject?.GetComponent<PlayerController>() is { } carrier)
        {
            return ForCarrier(carrier, speed ? WorkerUpgradeType.Speed : WorkerUpgradeType.Stack).TryBuy(buyer);
        }

        return UpgradeBuyResult.Locked;
    }

    private Engine.Scenes.SceneComponent Subject => (Engine.Scenes.SceneComponent?)Factory ?? Carrier!;

    /// <summary>Grants the level without taking cash (a watched video's reward).</summary>
    public void Grant()
    {
        if (Factory is { } f)
        {
            if (IsSpeed)
            {
                f.UpgradeSpeedFactory();
            }
            else
            {
                f.UpgradeFactory();
            }

            // The store's completion counts producer levels.
            f.Scene.FindComponent<ProgressManager>(includeInactive: true)?.CheckPlayerProgress();
            return;
        }

        var carrier = Carrier!;
        if (IsSpeed)
        {
            if (carrier is IHiredWorker worker)
            {
                worker.UpgradeSpeed();
            }
            else
            {
                carrier.currentSpeedLevel++;
            }
        }
        else
        {
            carrier.UpgradeCarryingLimit();
        }

        carrier.Scene.FindComponent<CameraController>()?.ImmediateHighlightAfterUpgradeFor(carrier.Object);
    }
}
