namespace Pottlewick.Game.Monetisation;

/// <summary>The larger first store and the flatter camera.</summary>
public enum ABEvenBiggerK1
{
    ControlABEvenBiggerK1 = 0,
    EvenBiggerK1 = 1,
    PWKCamera = 2,
    None0 = 3,
    None1 = 4,
    None2 = 5,
    None3 = 6,
    None4 = 7,
    None5 = 8,
    None6 = 9,
    None7 = 10,
}
