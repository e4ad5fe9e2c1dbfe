namespace Pottlewick.Game.Mats;

/// <summary>How an unlock mat presents itself.</summary>
public enum ProgressType
{
    NormalMatActivate = 0,

    /// <summary>The label hides after the pop-in; the cheapest-mat query passes it over.</summary>
    Completed = 1,

    Refund = 2,
}
