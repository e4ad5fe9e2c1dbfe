using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// The table of what each manual action shows and how it feels: the models a cycle shows when its first
/// ingredient reaches the board, the haptic at the start of the action, the haptic of each blow (and of
/// the landing after it, for the flipped steak and the tossed dough), and which models hide again when
/// the product is done. Only data; <see cref="FactoryInputManual"/> plays it.
/// </summary>
public static class StationActionEffects
{
    /// <summary>The continuous vibration of a mash, each blow.</summary>
    public static readonly StationHaptic MashBlow = StationHaptic.Continuous(0.35f, 0.07f, 0.5f);

    /// <summary>The models a cycle of <paramref name="action"/> shows; the other actions keep the ingredient on the board.</summary>
    public static StationModels ModelsFor(PlayerAction action) => action switch
    {
        PlayerAction.FryingPan or PlayerAction.Tossing or PlayerAction.Torching or PlayerAction.Whisking or PlayerAction.Mashing =>
            new StationModels(ShowsSwapModel: true, HidesIngredients: true, PlaysActionParticles: true, HidesSushiMat: false),
        PlayerAction.Rolling => new StationModels(ShowsSwapModel: true, HidesIngredients: true, PlaysActionParticles: true, HidesSushiMat: true),
        _ => default,
    };

    /// <summary>What the player feels when the action's start effect runs.</summary>
    public static StationHaptic StartHaptic(PlayerAction action) => action switch
    {
        PlayerAction.FryingPan => StationHaptic.Continuous(0.25f, 0.15f, 2f),
        PlayerAction.Washing => StationHaptic.Continuous(0.15f, 0.9f, 2f),
        PlayerAction.Stirring or PlayerAction.Torching => StationHaptic.Continuous(0.25f, 0.59f, 2f),
        PlayerAction.Cranking => StationHaptic.Continuous(0.6f, 0f, 2f),
        _ => StationHaptic.None,
    };

    /// <summary>What the player feels as a blow starts (the knife lands, the steak is flipped, the dough leaves the hands).</summary>
    public static StationHaptic ImpactHaptic(PlayerAction action) => action switch
    {
        PlayerAction.Chopping or PlayerAction.Whisking => StationHaptic.Medium,
        PlayerAction.FryingPan => StationHaptic.Emphasis(1f, 0f),
        PlayerAction.Tossing => StationHaptic.Light,
        PlayerAction.Mashing => MashBlow,
        _ => StationHaptic.None,
    };

    /// <summary>What the player feels when the thrown model lands again, and how long after the blow; none for the others.</summary>
    public static (StationHaptic Haptic, float After) LandingHaptic(PlayerAction action) => action switch
    {
        PlayerAction.FryingPan => (StationHaptic.Emphasis(1f, 0f), FlipDuration),
        PlayerAction.Tossing => (StationHaptic.Emphasis(1f, 0f), TossRise + TossFall),
        _ => (StationHaptic.None, 0f),
    };

    /// <summary>Does the swap model hide when the product is done?</summary>
    public static bool HidesSwapModelAtEnd(PlayerAction action) => ModelsFor(action).ShowsSwapModel;

    /// <summary>Seconds of the steak's flip: it jumps back onto the pan in this time.</summary>
    public const float FlipDuration = 0.65f;

    /// <summary>Seconds the tossed dough rises, and falls back.</summary>
    public const float TossRise = 0.5f;

    public const float TossFall = 0.75f;
}
