/*
 * Builds the game's settings by laying two flat YAML files over a record of empty defaults. Load
 * applies the content file first and the data directory's file second, so the second wins key by
 * key. Each passes through ApplyFile, which reads the text, then Apply, which parses it and hands
 * each pair to TrySet. The record is copied at each accepted key, so whatever had been gathered
 * before a failure is what gets returned, with the problem logged.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;
using Pottlewick.Services.Urls;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Services.Settings;

/// <summary>
/// Reads content/settings.yaml, then lets &lt;data-dir&gt;/settings.yaml override any of its keys.
/// Both are one flat mapping of text values. A file that is not valid YAML is reported as
/// <c>file:line:column: message</c> and ignored as a whole (the values before it stand); a bad single
/// value or an unknown key is reported at its line and skipped. Loading never throws.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.yaml";

    /// <summary>The YAML keys, in the order the content file lists them.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "testMenuAccessCode", "supportEmail", "socialPage", "privacyPolicy", "communityInvite",
        "offlineProbe", "receiptPublicKey", "leaderboardId",
    ];

    /// <summary>Content settings from <paramref name="contentDirectory"/>, overridden from <paramref name="dataDirectory"/>.</summary>
    public static GameSettings Load(string contentDirectory, string dataDirectory, ILog log)
    {
        // A key set by neither file keeps the record's empty string, which the features read as
        // "not configured".
        var settings = new GameSettings();
        string shipped = Path.Combine(contentDirectory, FileName);
        if (File.Exists(shipped))
        {
            settings = ApplyFile(settings, shipped, log);
        }
        else
        {
            log.Warning($"{shipped}: not found; settings that need a value stay off");
        }

        // This file is optional, so its absence is not logged, unlike that of the content file
        // above.
        string local = Path.Combine(dataDirectory, FileName);
        if (File.Exists(local))
        {
            // Starting from the shipped result keeps each key the local file leaves out. A key
            // present but empty does override: an empty offlineProbe here clears the shipped
            // address, and ServiceSet.CreateDesktop then has no probe address to pass on.
            settings = ApplyFile(settings, local, log);
        }

        return settings;
    }

    /// <summary>Applies the keys of one file on top of <paramref name="settings"/>.</summary>
    public static GameSettings ApplyFile(GameSettings settings, string path, ILog log)
    {
        string text;
        try
        {
            // A refusal for size comes back through the out value with a position, not as an
            // exception, so it needs its own check before the text is used.
            text = SafeYaml.ReadFile(path, out var tooLarge);
            if (tooLarge is { } t)
            {
                log.Error($"{path}:{t.Line}:{t.Column}: {t.Message}; its settings are not applied");
                return settings;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: could not be read ({e.Message}); its settings are not applied");
            return settings;
        }

        return Apply(settings, text, path, log);
    }

    /// <summary>Applies YAML <paramref name="text"/>; <paramref name="source"/> names it in messages.</summary>
    public static GameSettings Apply(GameSettings settings, string text, string source, ILog log)
    {
        if (!SafeYaml.TryParse(text, out var document, out var failure))
        {
            log.Error($"{source}:{failure.Line}:{failure.Column}: not valid YAML ({failure.Message}); this file's settings are not applied");
            return settings;
        }

        // An empty document is a valid way to set nothing; returning here keeps it from being
        // reported as a malformed mapping below.
        if (document is null or YamlScalarNode { Value: null or "" })
        {
            return settings;
        }

        if (document is not YamlMappingNode root)
        {
            var at = document.Start;
            log.Error($"{source}:{at.Line}:{at.Column}: expected 'key: value' lines; this file's settings are not applied");
            return settings;
        }

        foreach (var (keyNode, valueNode) in root.Children)
        {
            // A key that is not plain text becomes the empty string, which matches no case in
            // TrySet and is reported there as unknown.
            string key = (keyNode as YamlScalarNode)?.Value ?? "";
            var at = valueNode.Start;
            string where = $"{source}:{at.Line}:{at.Column}";
            if (valueNode is not YamlScalarNode scalar)
            {
                log.Warning($"{where}: '{key}' must be a single text value; ignored");
                continue;
            }

            // Trimming comes before the checks, so a quoted value of only spaces counts as empty
            // and clears the setting.
            string value = (scalar.Value ?? "").Trim();
            // A refused value leaves the settings as they were and the loop goes on, so one bad
            // line costs only its own key. The warning points at the key, while the one above
            // points at the value.
            if (!TrySet(ref settings, key, value, out string? problem))
            {
                log.Warning($"{source}:{keyNode.Start.Line}:{keyNode.Start.Column}: {problem}; ignored");
            }
        }

        return settings;
    }

    /// <summary>
    /// Returns true with a null problem after replacing the settings, or false with a problem and
    /// the settings untouched. Matching is case-sensitive: "SupportEmail" ends in the default
    /// branch. A new setting needs a case here and an entry in Keys, which supplies the list in the
    /// unknown-key message.
    /// </summary>
    private static bool TrySet(ref GameSettings settings, string key, string value, out string? problem)
    {
        problem = null;
        switch (key)
        {
            case "testMenuAccessCode":
                settings = settings with { TestMenuAccessCode = value };
                return true;
            case "supportEmail":
                // Empty skips the check so that an override can remove the shipped address.
                // Otherwise the policy decides; a domain without a dot, for one, is refused.
                if (value.Length > 0 && !UrlPolicy.IsMailAddress(value))
                {
                    problem = "'supportEmail' is not a plain mail address";
                    return false;
                }

                settings = settings with { SupportEmail = value };
                return true;
            case "socialPage":
                if (!IsUsableUrl(key, value, out problem))
                {
                    return false;
                }

                settings = settings with { SocialPageUrl = value };
                return true;
            case "privacyPolicy":
                if (!IsUsableUrl(key, value, out problem))
                {
                    return false;
                }

                settings = settings with { PrivacyPolicyUrl = value };
                return true;
            case "communityInvite":
                if (!IsUsableUrl(key, value, out problem))
                {
                    return false;
                }

                settings = settings with { CommunityInviteUrl = value };
                return true;
            case "offlineProbe":
                // ServiceSet.CreateDesktop passes a non-empty value to the Uri constructor, which
                // throws on a malformed address, so the check has to happen before the value is
                // stored.
                if (!IsUsableUrl(key, value, out problem))
                {
                    return false;
                }

                settings = settings with { OfflineProbeUrl = value };
                return true;
            case "receiptPublicKey":
                settings = settings with { ReceiptPublicKey = value };
                return true;
            case "leaderboardId":
                settings = settings with { LeaderboardId = value };
                return true;
            default:
                problem = $"unknown setting '{key}' (known: {string.Join(", ", Keys)})";
                return false;
        }
    }

    /// <summary>
    /// Applies the same policy UrlOpener uses when opening, so a bad address is reported at load
    /// with its line. Empty passes, meaning "not set". The key only labels the message: an ftp
    /// address under socialPage gives "'socialPage' is not a usable web address: scheme 'ftp' is
    /// not http or https".
    /// </summary>
    private static bool IsUsableUrl(string key, string value, out string? problem)
    {
        if (value.Length > 0 && !UrlPolicy.TryCheck(value, out _, out string reason))
        {
            problem = $"'{key}' is not a usable web address: {reason}";
            return false;
        }

        problem = null;
        return true;
    }
}
