namespace Pottlewick.Game.Items;

/// <summary>
/// The manual work a carrier performs at a work station. Each has an animator trigger and an animator
/// bool of the same spelling on every character that can do it (<see cref="PlayerActionAnimation"/>).
/// </summary>
public enum PlayerAction
{
    Chopping = 0,
    Grinding = 1,
    FryingPan = 2,
    Washing = 3,
    Tossing = 4,
    Stirring = 5,
    Cranking = 6,
    Torching = 7,
    Whisking = 8,
    Rolling = 9,
    Mashing = 10,
}
