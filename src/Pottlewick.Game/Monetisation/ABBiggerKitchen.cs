namespace Pottlewick.Game.Monetisation;

/// <summary>The kitchen test variant; <see cref="CustomerVIP"/> lets VIP customers come.</summary>
public enum ABBiggerKitchen
{
    Control = 0,
    K1And2Merged = 1,
    CustomerVIP = 2,
    None1 = 3,
    None2 = 4,
    None3 = 5,
    None4 = 6,
    ShouldWait = 7,
    None6 = 8,
    None7 = 9,
}
