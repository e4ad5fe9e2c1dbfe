namespace Pottlewick.Engine.Storage;

/// <summary>The value types a stored key can hold; the names are the tags written in the files.</summary>
internal enum StoredValueKind : byte
{
    Int,
    Float,
    Bool,
    String,
    IntList,
}
