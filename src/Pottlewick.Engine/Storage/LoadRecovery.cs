namespace Pottlewick.Engine.Storage;

/// <summary>What a store did about a file it could not load.</summary>
public enum LoadRecovery
{
    /// <summary>The backup loaded; the next write puts a good main file back.</summary>
    UsedBackup,

    /// <summary>A record had unreadable fields and no backup had it: its other fields were kept.</summary>
    KeptReadableFields,

    /// <summary>Neither the file nor its backup could be used; the file starts empty.</summary>
    StartedEmpty,
}
