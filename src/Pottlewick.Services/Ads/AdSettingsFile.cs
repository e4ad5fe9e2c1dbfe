/*
 * Folds settings files over the built-in defaults to give one options record. Load passes the
 * record through ApplyFile for each path that exists; ApplyFile reads the text and hands it to
 * Apply, which walks the top-level keys and lets TrySet replace the record one setting at a time.
 * A step that cannot use its input returns the record it was given, so what was set earlier stays
 * in force.
 */
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Services.Ads;

/// <summary>
/// Reads the ad stand-in's options: content/ads.yaml, then &lt;data-dir&gt;/ads.yaml over it (only the keys given
/// there change). A bad file is reported as <c>file:line:column: message</c> and ignored; a bad value or an unknown
/// key is reported at its line and skipped. Loading never throws.
/// </summary>
public static class AdSettingsFile
{
    public const string FileName = "ads.yaml";

    /// <summary>
    /// Serves only the unknown-key message here; the switch in TrySet decides what is accepted, so
    /// a new setting belongs in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys = ["enabled", "loadDelaySeconds", "videoSeconds", "skipAfterSeconds", "noFill", "showFails"];

    public static AdNetworkOptions Load(string contentDirectory, string dataDirectory, ILog log)
    {
        var options = new AdNetworkOptions();
        // Order is precedence: with videoSeconds 8 in the content file and 6 in the data file the
        // result is 6, and without the key in the data file it stays 8.
        foreach (var path in new[] { Path.Combine(contentDirectory, FileName), Path.Combine(dataDirectory, FileName) })
        {
            if (File.Exists(path))
            {
                options = ApplyFile(options, path, log);
            }
        }

        return options;
    }

    public static AdNetworkOptions ApplyFile(AdNetworkOptions options, string path, ILog log)
    {
        try
        {
            string text = SafeYaml.ReadFile(path, out var tooLarge);
            if (tooLarge is { } t)
            {
                log.Error($"{path}:{t.Line}:{t.Column}: {t.Message}; its ad settings are not applied");
                return options;
            }

            return Apply(options, text, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: could not be read ({e.Message}); its ad settings are not applied");
            return options;
        }
    }

    public static AdNetworkOptions Apply(AdNetworkOptions options, string text, string source, ILog log)
    {
        if (!SafeYaml.TryParse(text, out var document, out var failure))
        {
            log.Error($"{source}:{failure.Line}:{failure.Column}: not valid YAML ({failure.Message}); its ad settings are not applied");
            return options;
        }

        // An empty file sets nothing and is no error; this check must precede the next one, which
        // reads document.Start.
        if (document is null or YamlScalarNode { Value: null or "" })
        {
            return options;
        }

        if (document is not YamlMappingNode root)
        {
            log.Error($"{source}:{document.Start.Line}:{document.Start.Column}: expected 'key: value' lines; its ad settings are not applied");
            return options;
        }

        foreach (var (keyNode, valueNode) in root.Children)
        {
            // A key or value that is not a scalar becomes empty text, which TrySet rejects with a
            // warning.
            string key = (keyNode as YamlScalarNode)?.Value ?? "";
            string value = ((valueNode as YamlScalarNode)?.Value ?? "").Trim();
            string where = $"{source}:{keyNode.Start.Line}:{keyNode.Start.Column}";
            if (!TrySet(ref options, key, value, out string? problem))
            {
                log.Warning($"{where}: {problem}; ignored");
            }
        }

        return options;
    }

    private static bool TrySet(ref AdNetworkOptions options, string key, string value, out string? problem)
    {
        problem = null;
        switch (key)
        {
            case "enabled":
            case "noFill":
            case "showFails":
                // Case is ignored, so "True" passes, but "yes" and "1" are rejected.
                if (!bool.TryParse(value, out bool flag))
                {
                    problem = $"'{key}' must be true or false";
                    return false;
                }

                options = key == "enabled" ? options with { Enabled = flag } : key == "noFill" ? options with { NoFill = flag } : options with { ShowFails = flag };
                return true;
            case "loadDelaySeconds":
            case "videoSeconds":
            case "skipAfterSeconds":
                // The invariant culture reads "2.5" alike on every machine. NaN would slip past
                // both range comparisons, hence the finite check; 0 and 3600 themselves are
                // accepted.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                {
                    problem = $"'{key}' must be a number of seconds from 0 to 3600";
                    return false;
                }

                // Only videoSeconds has a floor: 0.2 is accepted without a warning and stored as
                // 0.5, while the other two may be 0.
                options = key == "loadDelaySeconds" ? options with { LoadDelaySeconds = seconds }
                    : key == "videoSeconds" ? options with { VideoSeconds = Math.Max(seconds, 0.5) }
                    : options with { SkipAfterSeconds = seconds };
                return true;
            default:
                problem = $"unknown ad setting '{key}' (known: {string.Join(", ", Keys)})";
                return false;
        }
    }
}
