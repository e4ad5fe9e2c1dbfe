namespace Pottlewick.Services.Urls;

/// <summary>
/// Which addresses the game may hand to the desktop's opener. Only absolute http and https
/// addresses with a host, no user name or password, at most <see cref="MaxLength"/> characters, and
/// only the characters a plain web address needs: letters, digits, <c>- . _ ~ : / ? # [ ] @ &amp; + , = %</c>.
/// Characters a shell acts on (<c>$ ; ' ( ) ` | &lt; &gt; \ "</c>, spaces, control characters) are
/// refused outright even though no shell ever sees the address: the opener is itself a script that
/// passes the address on to other programs, and a percent-encoded address works just as well.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    /// <summary>True when <paramref name="url"/> may be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool TryCheck(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return false;
        }

        int bad = IndexOfRefused(url);
        if (bad >= 0)
        {
            reason = char.IsControl(url[bad]) || char.IsWhiteSpace(url[bad])
                ? $"character {(int)url[bad]} (a space or control character) at position {bad + 1}"
                : $"character '{url[bad]}' at position {bad + 1} is not allowed in an address the game opens";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme '{parsed.Scheme}' is not http or https";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }

        if (parsed.UserInfo.Length > 0)
        {
            reason = "addresses with a user name or password are not opened";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>A plain mail address (name@host.domain) with nothing that could start a header or a second address.</summary>
    public static bool IsMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254)
        {
            return false;
        }

        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1)
        {
            return false;
        }

        var local = address.AsSpan(0, at);
        var domain = address.AsSpan(at + 1);
        foreach (char c in local)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+'))
            {
                return false;
            }
        }

        foreach (char c in domain)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))
            {
                return false;
            }
        }

        return domain.Contains('.') && domain[0] != '-' && domain[0] != '.' && domain[^1] != '.' && local[0] != '.';
    }

    /// <summary>
    /// A mailto address for a draft to <paramref name="address"/>; subject and body are escaped so
    /// spaces become %20 and nothing in them can add recipients or headers. Null if the address is not plain.
    /// </summary>
    public static string? MailDraft(string address, string subject, string body)
    {
        if (!IsMailAddress(address))
        {
            return null;
        }

        return $"mailto:{address}?subject={Escape(subject)}&body={Escape(body)}";
    }

    /// <summary>Escapes text for a query value: every byte outside letters, digits and "-._~" as %XX, spaces as %20.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "");

    /// <summary>The index of the first character outside the allowed set, or −1.</summary>
    internal static int IndexOfRefused(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool allowed = char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '&' or '+' or ',' or '=' or '%';
            if (!allowed)
            {
                return i;
            }
        }

        return -1;
    }
}
