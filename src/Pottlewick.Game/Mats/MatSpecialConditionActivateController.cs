using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Mats;

/// <summary>An unlock mat that behaves like any other but whose records have always spelled the completed flag "isCompletedAndShouldBeTurnOff".</summary>
public class MatSpecialConditionActivateController : MatActivateController
{
    private SavedFields? _record;

    protected override SavedFields Record =>
        _record ??= new SavedFields(this).Renaming(nameof(isCompletedAndShouldBeTurnedOff), "isCompletedAndShouldBeTurnOff");
}
