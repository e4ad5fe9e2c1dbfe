namespace Pottlewick.Game.Items;

/// <summary>
/// The animator parameter names of each <see cref="PlayerAction"/>: the trigger that starts the work
/// clip and the bool that holds it. Animator content must spell them exactly so.
/// </summary>
public static class PlayerActionAnimation
{
    /// <summary>The trigger fired when the work starts ("Chop", "Grind", …); "" for a value outside the table.</summary>
    public static string Trigger(PlayerAction action) => action switch
    {
        PlayerAction.Chopping => "Chop",
        PlayerAction.Grinding => "Grind",
        PlayerAction.FryingPan => "FryPan",
        PlayerAction.Washing => "Wash",
        PlayerAction.Tossing => "Toss",
        PlayerAction.Stirring => "Stir",
        PlayerAction.Cranking => "Crank",
        PlayerAction.Torching => "Torch",
        PlayerAction.Whisking => "Whisk",
        PlayerAction.Rolling => "Roll",
        PlayerAction.Mashing => "Mash",
        _ => "",
    };

    /// <summary>The bool held while the work lasts ("isChopping", …); "" for a value outside the table.</summary>
    public static string Bool(PlayerAction action) => action switch
    {
        PlayerAction.Chopping => "isChopping",
        PlayerAction.Grinding => "isGrinding",
        PlayerAction.FryingPan => "isFryingPan",
        PlayerAction.Washing => "isWashing",
        PlayerAction.Tossing => "isTossing",
        PlayerAction.Stirring => "isStirring",
        PlayerAction.Cranking => "isCranking",
        PlayerAction.Torching => "isTorching",
        PlayerAction.Whisking => "isWhisking",
        PlayerAction.Rolling => "isRolling",
        PlayerAction.Mashing => "isMashing",
        _ => "",
    };
}
