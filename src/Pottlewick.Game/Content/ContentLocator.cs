namespace Pottlewick.Game.Content;

/// <summary>
/// Finds the shipped content folder: $POTTLEWICK_CONTENT if set, else a "content" folder next to the
/// executable (the build copies it there), else the nearest "content" folder above it (running from a
/// source checkout, as tests do).
/// </summary>
public static class ContentLocator
{
    public const string Marker = "items.yaml";

    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable("POTTLEWICK_CONTENT");
        if (!string.IsNullOrWhiteSpace(fromEnv) && File.Exists(Path.Combine(fromEnv, Marker)))
        {
            return Path.GetFullPath(fromEnv);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, Marker)))
            {
                return candidate;
            }
        }

        return null;
    }
}
