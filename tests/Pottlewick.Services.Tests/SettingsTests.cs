/*
 * Checks how SettingsLoader lays a machine's local settings over the shipped ones, and what
 * GameSettings prints and matches. Load writes the Shipped text into the content folder and, if
 * given one, a local file into the data folder, then returns the merged result. Most of the
 * loading tests compare that result with the two texts and look in the log for the reported line.
 * One test reads the repository's real content folder instead.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Settings;

namespace Pottlewick.Services.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly TempDirectory _data = new();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Changing a value here means changing the assertions that repeat it. The raw string drops the
    /// indentation of its closing quotes, which puts the YAML keys in column 1.
    /// </summary>
    private const string Shipped = """
        testMenuAccessCode: "Code-1"
        supportEmail: support@example.com
        socialPage: https://example.com/social
        privacyPolicy: https://example.com/privacy
        communityInvite: https://example.com/community
        offlineProbe: https://example.com/
        receiptPublicKey: MIIBIjANBgkqhkiG9w0BAQEFAAOCAQ8AMIIBCgKCAQEA
        leaderboardId: board.best
        """;

    /// <summary>
    /// Null writes no local file, which covers a machine without its own settings; an empty string
    /// would write an empty file.
    /// </summary>
    private GameSettings Load(string? local = null)
    {
        File.WriteAllText(Path.Combine(_content.Path, SettingsLoader.FileName), Shipped);
        if (local is not null)
        {
            File.WriteAllText(Path.Combine(_data.Path, SettingsLoader.FileName), local);
        }

        return SettingsLoader.Load(_content.Path, _data.Path, _log);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one holding the solution file, and throws if it
    /// reaches the root without finding it.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pottlewick.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_settings_load_cleanly_and_fill_every_value_but_the_offline_probe()
    {
        var settings = SettingsLoader.Load(RepositoryContent(), _data.Path, _log);

        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
        Assert.All(
            new[] { settings.TestMenuAccessCode, settings.SupportEmail, settings.SocialPageUrl, settings.PrivacyPolicyUrl, settings.CommunityInviteUrl, settings.ReceiptPublicKey, settings.LeaderboardId },
            v => Assert.NotEqual("", v));

        // The desktop game plays offline: the probe is off unless a machine's own settings turn it on.
        Assert.Equal("", settings.OfflineProbeUrl);
    }

    [Fact]
    public void A_local_file_overrides_only_the_keys_it_names()
    {
        // An explicit empty string counts as a value and clears the probe, whereas keys left out
        // keep their shipped values.
        var settings = Load("supportEmail: me@example.org\nofflineProbe: \"\"\n");

        Assert.Equal("me@example.org", settings.SupportEmail);
        Assert.Equal("", settings.OfflineProbeUrl);
        Assert.Equal("https://example.com/privacy", settings.PrivacyPolicyUrl);
        Assert.Equal("Code-1", settings.TestMenuAccessCode);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("supportEmail: me@example.org\nsocialPage: a: b\n", 2)]
    [InlineData("supportEmail: me@example.org\n  bad indent: x\n", 2)]
    [InlineData("\n\n- a\n- list\n", 3)]
    [InlineData("supportEmail: me@example.org\nsocialPage: [https://a.example\noffline: 1\nmore: 2\n", 2)]
    [InlineData("supportEmail: { a: 1\nsocialPage: b\nmore: 2\n", 1)]
    [InlineData("supportEmail: me@example.org\n\tsocialPage: x\n", 2)]
    public void A_malformed_local_file_is_reported_with_file_and_line_and_the_shipped_values_stand(string local, int line)
    {
        var settings = Load(local);

        Assert.Equal("support@example.com", settings.SupportEmail);
        Assert.Equal("https://example.com/social", settings.SocialPageUrl);
        // Both files share a name, so the full path shows that the local one is blamed.
        string where = Path.Combine(_data.Path, SettingsLoader.FileName) + $":{line}:";
        Assert.True(_log.Has(LogLevel.Error, where), string.Join("\n", _log.Lines));
    }

    [Theory]
    [InlineData("socialPage: javascript:alert(1)", "socialPage")]
    [InlineData("offlineProbe: ftp://example.com/", "offlineProbe")]
    [InlineData("privacyPolicy: [a, b]", "privacyPolicy")]
    [InlineData("supportEmail: not-an-address", "supportEmail")]
    [InlineData("suportEmail: typo@example.com", "unknown setting 'suportEmail'")]
    public void A_bad_single_value_is_reported_at_its_line_and_the_rest_of_the_file_applies(string badLine, string message)
    {
        var settings = Load($"leaderboardId: other.board\n{badLine}\n");

        Assert.Equal("other.board", settings.LeaderboardId);
        Assert.Equal("support@example.com", settings.SupportEmail);
        Assert.Equal("https://example.com/social", settings.SocialPageUrl);
        Assert.Equal("https://example.com/", settings.OfflineProbeUrl);
        Assert.True(_log.Has(LogLevel.Warning, $"{SettingsLoader.FileName}:2:"), string.Join("\n", _log.Lines));
        Assert.True(_log.Has(LogLevel.Warning, message));
    }

    [Fact]
    public void Printing_the_settings_never_shows_the_key_or_the_access_code_in_full()
    {
        var settings = Load();

        string text = settings.ToString();

        Assert.DoesNotContain(settings.ReceiptPublicKey, text, StringComparison.Ordinal);
        Assert.DoesNotContain(settings.TestMenuAccessCode, text, StringComparison.Ordinal);
        Assert.Contains(settings.SupportEmail, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Matching is by substring and case-sensitive. In .NET every string contains the empty one, so
    /// an unset code needs its own refusal or the last two rows would match.
    /// </summary>
    [Theory]
    [InlineData("Code-1", "xxCode-1yy", true)]
    [InlineData("Code-1", "code-1", false)]
    [InlineData("", "", false)]
    [InlineData("", "anything", false)]
    public void The_access_code_matches_text_containing_it_and_an_unset_code_matches_nothing(string code, string typed, bool matches)
    {
        Assert.Equal(matches, new GameSettings { TestMenuAccessCode = code }.AccessCodeMatches(typed));
    }
}
