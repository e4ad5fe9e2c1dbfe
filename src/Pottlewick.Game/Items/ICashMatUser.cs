namespace Pottlewick.Game.Items;

/// <summary>
/// A carrier that collects from cash mats. A carrier without it walks over a cash mat as over the floor.
/// </summary>
public interface ICashMatUser
{
    /// <summary>The carrier stepped on a cash mat.</summary>
    void OnOutputMatCash();

    /// <summary>The carrier left a cash mat (true), or its last output mat of any kind (false).</summary>
    void StepOutOfMatCashOutput(bool shouldTriggerCheckMatActivate);
}
