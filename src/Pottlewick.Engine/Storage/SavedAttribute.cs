namespace Pottlewick.Engine.Storage;

/// <summary>
/// Marks a field or property as part of its component's saved record. The record is one JSON object under
/// the component's key; each saved member is written under its own name, so renaming one breaks old saves.
/// A single name saves the member under that name instead (the record keeps the name it was first written
/// with). An array may be spread over several named fields (<see cref="Names"/>): one saved name per element,
/// which keeps records that were written as numbered fields ("mart1Completion", "mart2Completion", …) readable.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SavedAttribute : Attribute
{
    public SavedAttribute()
    {
        Names = [];
    }

    /// <param name="names">The record's name for the member; for an array, the record field of each element, in order.</param>
    public SavedAttribute(params string[] names)
    {
        Names = names;
    }

    public IReadOnlyList<string> Names { get; }
}
