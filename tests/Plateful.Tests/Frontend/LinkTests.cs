/*
 * Checks which addresses the OpenUrl service passes on and how it answers when the opener fails.
 * Each test puts its own delegate in place of the system opener, so no browser starts, and then
 * reads the return value and the log.
 */
using Plateful.Engine;
using Plateful.Tests.Engine;

namespace Plateful.Tests.Frontend;

/// <summary>Links open only as web addresses, handed to the system opener as one argument.</summary>
public sealed class LinkTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.plateful.game", true)]
    [InlineData("http://example.org/privacy.html", true)]
    [InlineData("HTTPS://Example.org/a b", true)]
    [InlineData("market://details?id=com.plateful.game", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("http://", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_with_a_host_reach_the_opener(string? url, bool opens)
    {
        using var host = Fixture.Host();
        var handed = new List<string>();
        // The list records what the opener receives, so a refused link shows as an empty list as
        // well as a false result.
        host.World.Services.UrlOpener = handed.Add;
        Assert.Equal(opens, host.World.Services.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, handed.Count);
        if (opens)
        {
            // The address handed over may differ from the input: the case with capitals and a
            // space must arrive as a valid absolute address without a raw space.
            Assert.True(Uri.TryCreate(handed[0], UriKind.Absolute, out var u) && u.Scheme is "http" or "https");
            Assert.DoesNotContain(' ', handed[0]);
        }
        else Assert.Contains($"Not opening \"{url}\": only http and https links are opened", host.LogLines);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported()
    {
        using var host = Fixture.Host();
        // The exception must not reach the caller; OpenUrl turns it into false and logs its
        // message.
        host.World.Services.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Assert.False(host.World.Services.OpenUrl("https://example.org/"));
        Assert.Contains("Could not open https://example.org/: no browser", host.LogLines);
    }
}
