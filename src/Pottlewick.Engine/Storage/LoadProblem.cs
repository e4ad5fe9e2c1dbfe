namespace Pottlewick.Engine.Storage;

/// <summary>
/// One file a store could not load as it was: which save file (base name, or "preferences"), the path on
/// storage, why, what was done about it, and where the damaged copy was kept (null when it was not moved).
/// </summary>
public sealed record LoadProblem(string FileName, string Path, string Reason, LoadRecovery Recovery, string? KeptAsPath)
{
    public override string ToString() =>
        KeptAsPath is null
            ? $"{Path}: {Reason} ({Describe(Recovery)})"
            : $"{Path}: {Reason} ({Describe(Recovery)}; kept as {KeptAsPath})";

    private static string Describe(LoadRecovery recovery) => recovery switch
    {
        LoadRecovery.UsedBackup => "loaded the backup",
        LoadRecovery.KeptReadableFields => "kept the readable fields",
        _ => "started empty",
    };
}
