namespace Pottlewick.Engine.Storage;

/// <summary>A save file now on storage, with the tag it was written with and the keys it held.</summary>
public readonly record struct WrittenFile(string File, string Tag, int KeyCount);
