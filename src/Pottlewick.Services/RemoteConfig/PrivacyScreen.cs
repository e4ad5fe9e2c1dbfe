/*
 * Holds whether the privacy panel is open and whether the player has consented. The constructor
 * reads the saved answer once; from then on the properties are the live state and the file is only
 * written. Accept and Decline share Close, which updates both properties before raising Changed,
 * so handlers read the new values.
 */
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// The privacy screen's state. Consent is remembered in &lt;data-dir&gt;/privacy.json (written
/// atomically); pass no directory to keep it in memory only (tests).
/// </summary>
public sealed class PrivacyScreen : IPrivacyScreen
{
    public const string FileName = "privacy.json";

    private readonly string? _path;
    private readonly ILog _log;

    public PrivacyScreen(string? dataDirectory, ILog log)
    {
        _log = log;
        if (dataDirectory is null)
        {
            return;
        }

        _path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(_path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
                // Only a literal true counts: a missing key or the string "true" leaves consent
                // false, and a root that is not an object throws InvalidOperationException, caught
                // below.
                HasAccepted = doc.RootElement.TryGetProperty("accepted", out var accepted) && accepted.ValueKind == JsonValueKind.True;
            }
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so an error on the first line is reported as 1.
            log.Warning($"{_path}:{(e.LineNumber ?? 0) + 1}: not valid JSON; the privacy screen asks again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"{_path}: could not be read ({e.Message}); the privacy screen asks again");
        }
    }

    public event Action? Changed;

    public bool IsShown { get; private set; }

    public bool HasAccepted { get; private set; }

    public void Show()
    {
        if (IsShown)
        {
            return;
        }

        IsShown = true;
        Changed?.Invoke();
    }

    public void Accept() => Close(accepted: true);

    public void Decline() => Close(accepted: false);

    private void Close(bool accepted)
    {
        bool consentChanged = HasAccepted != accepted;
        HasAccepted = accepted;
        IsShown = false;
        // Declining without earlier consent writes nothing, yet Changed is still raised below.
        if (consentChanged && _path is not null)
        {
            AtomicFile.TryWrite(_path, accepted ? "{\"accepted\":true}\n" : "{\"accepted\":false}\n", _log);
        }

        Changed?.Invoke();
    }
}
