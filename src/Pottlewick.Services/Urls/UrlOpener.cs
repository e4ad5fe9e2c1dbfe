using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.Urls;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c> by default) through an
/// <see cref="IProcessLauncher"/>, the address being the single argument. Everything is checked first.
/// </summary>
public sealed class UrlOpener(IProcessLauncher launcher, ILog log, string program = UrlOpener.DefaultProgram) : IUrlOpener
{
    public const string DefaultProgram = "xdg-open";

    public bool Open(string url)
    {
        if (!UrlPolicy.TryCheck(url, out var uri, out string reason))
        {
            log.Warning($"not opening address {Shown(url)}: {reason}");
            return false;
        }

        log.Info($"opening {uri!.AbsoluteUri}");
        return launcher.Launch(program, uri.AbsoluteUri);
    }

    public bool OpenMailDraft(string address, string subject, string body)
    {
        string? mailto = UrlPolicy.MailDraft(address, subject, body);
        if (mailto is null)
        {
            log.Warning($"not opening a mail draft to {Shown(address)}: not a plain mail address");
            return false;
        }

        log.Info($"opening a mail draft to {address}");
        return launcher.Launch(program, mailto);
    }

    // Refused input may hold anything; show it escaped and short so the log stays one readable line.
    private static string Shown(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        string escaped = Uri.EscapeDataString(text.Length > 200 ? text[..200] : text);
        return $"'{escaped}'";
    }
}
