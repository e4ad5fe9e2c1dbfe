namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// The publisher's privacy / consent screen as a model the in-game panel drives: the settings menu
/// asks to show it, the panel reads <see cref="IsShown"/> and answers with accept or close.
/// </summary>
public interface IPrivacyScreen
{
    bool IsShown { get; }

    /// <summary>The player has accepted the privacy terms at some point (remembered between runs).</summary>
    bool HasAccepted { get; }

    /// <summary>Raised when the screen is shown or hidden, or consent changes.</summary>
    event Action? Changed;

    void Show();

    /// <summary>The player accepted; the screen closes.</summary>
    void Accept();

    /// <summary>The player closed the screen without accepting; earlier consent is withdrawn.</summary>
    void Decline();
}
