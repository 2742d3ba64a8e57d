/*
 * Checks which links LinkOpener passes on and what it does when opening fails. The constructor
 * installs a handler that records each link and reports success, so no browser starts. Handler and
 * Command are static, so their earlier values are kept in fields and restored in Dispose. Field
 * initializers run before the constructor body, which is why savedHandler holds the earlier
 * handler and not the recording one.
 */
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Only web and mail links are opened, each as one argument, and opening never throws.</summary>
public sealed class LinkOpening : IDisposable
{
    private readonly Func<string, bool>? savedHandler = LinkOpener.Handler;
    private readonly string savedCommand = LinkOpener.Command;
    private readonly List<string> opened = new();

    public LinkOpening() => LinkOpener.Handler = url =>
    {
        opened.Add(url);
        return true;
    };

    public void Dispose()
    {
        LinkOpener.Handler = savedHandler;
        LinkOpener.Command = savedCommand;
    }

    [Theory]
    [InlineData("https://tamblor.example/pelloran")]
    [InlineData("http://tamblor.example/a?b=c&d=e f")]
    [InlineData("HTTPS://TAMBLOR.EXAMPLE/")]
    [InlineData("mailto:support@tamblor.example?subject=Pelloran%20help")]
    [InlineData("https://tamblor.example/$(rm -rf ~);`id`|x")]
    public void Web_and_mail_links_reach_the_handler_unchanged(string url)
    {
        // Spaces, capitals and shell characters arrive as they were given: a link is checked but
        // not escaped or rewritten.
        Assert.True(LinkOpener.Open(url));
        Assert.Equal(url, Assert.Single(opened));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://tamblor.example/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("tamblor.example")]
    [InlineData("http://")]
    [InlineData("https://tamblor.example/\n--new-window")]
    [InlineData("smb://server/share")]
    public void Other_links_are_refused_with_a_log_line(string url)
    {
        using var capture = Log.Capture();
        // The case with a line break begins like a good web link, so looking at the scheme alone
        // would not refuse it.
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(opened);
        Assert.StartsWith("[Warning] Refused", Assert.Single(capture.Lines));
    }

    [Fact]
    public void A_missing_opener_is_logged_and_does_not_throw()
    {
        // Without a handler the command is used, and this path doesn't exist, so starting it
        // fails.
        LinkOpener.Handler = null;
        LinkOpener.Command = "/nonexistent/pelloran-test/xdg-open";
        using var capture = Log.Capture();
        Assert.False(LinkOpener.Open("https://tamblor.example/"));
        var error = Assert.Single(capture.Lines);
        Assert.StartsWith("[Error]", error);
        Assert.Contains("https://tamblor.example/", error);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_does_not_throw()
    {
        // The exception stops inside Open and turns into a false result and one log line.
        LinkOpener.Handler = _ => throw new InvalidOperationException("broken");
        using var capture = Log.Capture();
        Assert.False(LinkOpener.Open("https://tamblor.example/"));
        Assert.Single(capture.Lines);
    }
}
