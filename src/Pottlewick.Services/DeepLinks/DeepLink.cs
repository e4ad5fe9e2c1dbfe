namespace Pottlewick.Services.DeepLinks;

/// <summary>
/// An opened link, understood. <see cref="IsCanonicalEasterLink"/> is the documented path
/// "/pottlewick/easter"; any other link with "easter" in it also leads to the Easter store.
/// </summary>
public sealed record DeepLink(string Url, DeepLinkTarget Target, bool IsCanonicalEasterLink)
{
    public const string EasterPath = "/pottlewick/easter";
    public const string EasterWord = "easter";

    public static DeepLink Parse(string? url)
    {
        url ??= "";
        bool canonical = url.Contains(EasterPath, StringComparison.Ordinal);
        bool easter = canonical || url.Contains(EasterWord, StringComparison.Ordinal);
        return new DeepLink(url, easter ? DeepLinkTarget.EasterStore : DeepLinkTarget.LastStore, canonical);
    }
}
