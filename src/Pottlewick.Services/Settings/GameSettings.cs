using System.Text;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.Settings;

/// <summary>
/// Values the builder of the game supplies rather than the code: addresses, the support mail box,
/// the test-menu code and the store key. Loaded by <see cref="SettingsLoader"/>; an empty value means
/// "not configured" and the feature that needs it stays off. <see cref="ToString"/> never prints
/// secrets in full.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Typing text that contains it on the credits screen turns test mode on. Empty: never.</summary>
    public string TestMenuAccessCode { get; init; } = "";

    public string SupportEmail { get; init; } = "";

    public string SocialPageUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    public string CommunityInviteUrl { get; init; } = "";

    /// <summary>Answers a HEAD request with 200 when the player is online. Empty: the offline check is off.</summary>
    public string OfflineProbeUrl { get; init; } = "";

    /// <summary>The store's base64 public key for receipt checks. A secret in spirit: never logged in full.</summary>
    public string ReceiptPublicKey { get; init; } = "";

    public string LeaderboardId { get; init; } = "";

    /// <summary>Whether <paramref name="typed"/> unlocks the test menu; an unset code unlocks nothing.</summary>
    public bool AccessCodeMatches(string? typed) =>
        TestMenuAccessCode.Length > 0 && typed is not null && typed.Contains(TestMenuAccessCode, StringComparison.Ordinal);

    public override string ToString()
    {
        var sb = new StringBuilder("GameSettings { ");
        sb.Append("TestMenuAccessCode = ").Append(Secrets.Mask(TestMenuAccessCode));
        sb.Append(", SupportEmail = ").Append(SupportEmail);
        sb.Append(", SocialPageUrl = ").Append(SocialPageUrl);
        sb.Append(", PrivacyPolicyUrl = ").Append(PrivacyPolicyUrl);
        sb.Append(", CommunityInviteUrl = ").Append(CommunityInviteUrl);
        sb.Append(", OfflineProbeUrl = ").Append(OfflineProbeUrl);
        sb.Append(", ReceiptPublicKey = ").Append(Secrets.Mask(ReceiptPublicKey));
        sb.Append(", LeaderboardId = ").Append(LeaderboardId);
        return sb.Append(" }").ToString();
    }
}
