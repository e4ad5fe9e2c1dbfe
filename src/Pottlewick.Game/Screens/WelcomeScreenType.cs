namespace Pottlewick.Game.Screens;

/// <summary>What a reward screen of a store's first frames gives.</summary>
public enum WelcomeScreenType
{
    RefundCoffeeType = 0,
    WelcomeMartType = 1,
    WelcomeMartEventType = 2,
    RefundFactoryType = 3,
}
