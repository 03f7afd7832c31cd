/*
 * Checks which addresses Application.IsOpenableUrl accepts, and that OpenURL passes on an accepted
 * one but logs and drops a refused one.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

/// <summary>Opening addresses: only well-formed web and store addresses are handed to the system.</summary>
public class LinkTests
{
    /// <summary>
    /// Each refused row breaks one part of the form: a missing host, a single slash, a space or
    /// line break, another scheme, a letter outside ASCII, or a market id that is empty or followed
    /// by further characters.
    /// </summary>
    [Theory]
    [InlineData("https://rushlanes.example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.rushlanes.game", true)]
    [InlineData("market://details?id=com.x_y.z2", true)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    [InlineData("https:/example.com", false)]
    [InlineData("http://exa mple.com", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("--version", false)]
    [InlineData("market://details?id=", false)]
    [InlineData("market://details?id=com.x;rm -rf ~", false)]
    [InlineData("market://details?id=com.x&y=1", false)]
    [InlineData("https://exämple.com", false)]
    public void Only_http_https_and_market_addresses_are_openable(string url, bool openable) =>
        Assert.Equal(openable, Application.IsOpenableUrl(url));

    [Fact]
    public void A_refused_address_gives_one_error_line_and_reaches_no_opener()
    {
        Runtime.Reset();
        var opened = new List<string>();
        // The opener is replaced by a list, so the test sees exactly what would be opened and
        // nothing leaves the process.
        Application.UrlOpener = opened.Add;
        Log.Clear();
        Application.OpenURL("file:///etc/passwd");
        Assert.Empty(opened);
        Assert.Null(Application.LastOpenedUrl);
        Assert.Single(Log.Lines(), l => l.StartsWith("ERROR") && l.Contains("file:///etc/passwd"));

        Application.OpenURL("https://example.com/a");
        Assert.Equal(new[] { "https://example.com/a" }, opened);
        Assert.Equal("https://example.com/a", Application.LastOpenedUrl);
        // The opener is static state shared with other tests; Reset has to remove it or they would
        // write into this list.
        Runtime.Reset();
        Assert.Null(Application.UrlOpener);
    }
}
