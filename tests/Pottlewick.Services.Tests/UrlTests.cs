using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.Urls;

namespace Pottlewick.Services.Tests;

public sealed class UrlTests
{
    private readonly RecordingProcessLauncher _launcher = new();
    private readonly MemoryLog _log = new();

    private UrlOpener Opener => new(_launcher, _log);

    [Theory]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a;rm")]
    [InlineData("https://example.com/a|sh")]
    [InlineData("https://example.com/'quoted'")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\"x\"")]
    [InlineData("https://example.com/<x>")]
    [InlineData("https://example.com/a\\b")]
    [InlineData("https://example.com/\nsecond-line")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    [InlineData("example.com/no-scheme")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https:///no-host")]
    [InlineData("")]
    public void Addresses_with_shell_characters_or_another_scheme_are_refused_without_launching(string url)
    {
        Assert.False(Opener.Open(url));

        Assert.Empty(_launcher.Launches);
        Assert.True(_log.Has(LogLevel.Warning, "not opening address"));
    }

    [Theory]
    [InlineData("https://www.example.com/pottlewick/privacy")]
    [InlineData("http://example.com:8080/a/b?x=1&y=two#top")]
    [InlineData("https://example.com/caf%C3%A9")]
    public void A_plain_web_address_goes_to_xdg_open_as_one_argument(string url)
    {
        Assert.True(Opener.Open(url));

        var (program, argument) = Assert.Single(_launcher.Launches);
        Assert.Equal(UrlOpener.DefaultProgram, program);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
    }

    [Fact]
    public void A_too_long_address_is_refused()
    {
        Assert.False(Opener.Open("https://example.com/" + new string('a', UrlPolicy.MaxLength)));
        Assert.Empty(_launcher.Launches);
    }

    [Fact]
    public void A_mail_draft_escapes_subject_and_body_so_spaces_become_percent_20()
    {
        Assert.True(Opener.OpenMailDraft("support@example.com", "Pottlewick - v1.2.0-1 Test Device", "Dear Developer,\r\n"));

        var (_, argument) = Assert.Single(_launcher.Launches);
        Assert.Equal("mailto:support@example.com?subject=Pottlewick%20-%20v1.2.0-1%20Test%20Device&body=Dear%20Developer%2C%0D%0A", argument);
    }

    [Theory]
    [InlineData("support@example.com?cc=other@example.com")]
    [InlineData("a@b@example.com")]
    [InlineData("support@localhost")]
    [InlineData("support@example.com;rm")]
    [InlineData("@example.com")]
    [InlineData("")]
    public void A_mail_draft_to_anything_but_a_plain_address_is_refused(string address)
    {
        Assert.False(Opener.OpenMailDraft(address, "s", "b"));
        Assert.Empty(_launcher.Launches);
    }
}
