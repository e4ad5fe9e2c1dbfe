namespace Pottlewick.Engine.Storage;

/// <summary>
/// Where a player's files live: the --data-dir option if given, else $XDG_DATA_HOME/pottlewick,
/// else ~/.local/share/pottlewick. The directory is created on first write, not here.
/// </summary>
public static class DataDirectory
{
    public const string AppFolder = "pottlewick";

    public static string Resolve(string? option) => Resolve(option, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading environment variables through <paramref name="env"/> (tests).</summary>
    public static string Resolve(string? option, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
