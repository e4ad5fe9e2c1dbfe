namespace Pottlewick.Engine.Storage;

/// <summary>The value types a stored key can hold; the names are the tags written in the files.</summary>
internal enum StoredValueKind : byte
{
    Int,
    Float,
    Bool,
    String,
    IntList,

    /// <summary>A JSON object of named fields (one component's record), kept as canonical compact text.</summary>
    Record,
}
