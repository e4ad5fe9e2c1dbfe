namespace Pottlewick.Services.Urls;

/// <summary>Opens web pages and mail drafts in the player's own programs.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; refused (false, reason logged) when <see cref="UrlPolicy"/> says no.</summary>
    bool Open(string url);

    /// <summary>Opens a draft mail to a plain address; subject and body are escaped here.</summary>
    bool OpenMailDraft(string address, string subject, string body);
}
