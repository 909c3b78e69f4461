/*
 * Checks which addresses UrlOpener hands to the desktop opener and which it refuses. The launcher
 * delegate given to the opener only records the file and arguments in _launched and reports
 * success, so the tests start no process. xUnit creates a new class instance per data row, so that
 * list is empty at the start of each case.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    private readonly List<(string File, string[] Args)> _launched = new();

    private UrlOpener Opener() => new((file, args) =>
    {
        _launched.Add((file, args));
        return true;
    });

    /// <summary>
    /// The second value is the address after normalising: scheme and host become lower case, an
    /// empty path becomes "/", and the pipe and backtick turn into %7C and %60. The semicolon and
    /// "$(id)" stay as they are, because the whole address travels as a single argument.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/quillo", "https://www.example.com/quillo")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("mailto:support@quillo.example?subject=Hi%20there&body=a%0D%0Ab", "mailto:support@quillo.example?subject=Hi%20there&body=a%0D%0Ab")]
    [InlineData("https://example.com/a;b&c=$(id)|`x`", "https://example.com/a;b&c=$(id)%7C%60x%60")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    public void Web_and_mail_addresses_go_to_the_desktop_opener_as_one_argument(string url, string handedOver)
    {
        Assert.True(Opener().Open(url));

        var (file, args) = Assert.Single(_launched);
        Assert.Equal(UrlOpener.DesktopOpener, file);
        Assert.Equal(new[] { handedOver }, args);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("http://x; rm -rf ~")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_is_started(string? url)
    {
        using var log = new LogCapture();

        Assert.False(Opener().Open(url));

        Assert.Empty(_launched);
        // The log line must end with the address exactly as passed in, line break included.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("url refused", StringComparison.Ordinal) && l.Text.EndsWith(url ?? "", StringComparison.Ordinal));
    }
}
