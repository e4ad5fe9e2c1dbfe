namespace Pottlewick.Game.Items;

/// <summary>
/// A carrier that pays into mats asking for cash (unlock mats). The carrier hears when it steps on and
/// off such a mat; how it pays in between is its own rhythm.
/// </summary>
public interface IUnlockPayer
{
    /// <summary>The carrier stepped on a mat that asks for cash (it is the current receiving mat).</summary>
    void UpdateHumanInitialMatCashAmount();

    /// <summary>The carrier left a mat that asks for cash.</summary>
    void StepOutOfMatCash();
}
