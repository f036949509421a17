/*
 * Checks how addresses are vetted and handed to the desktop. UrlPolicy.Normalize returns either an
 * escaped address or null with a reason, and UrlLaunchCommand.Create turns an accepted address
 * into a process start without a shell. The real opener and its recording double are both held to
 * the policy's refusals.
 */
using Platform.Device.Urls;
using TestSupport;

namespace Platform.Tests.Device;

public class UrlOpenerTests
{
    [Theory]
    [InlineData(UrlLaunchCommand.Desktop.Linux, "xdg-open")]
    [InlineData(UrlLaunchCommand.Desktop.MacOS, "open")]
    [InlineData(UrlLaunchCommand.Desktop.Windows, "rundll32")]
    public void An_address_with_spaces_quotes_and_semicolons_stays_one_escaped_argument(UrlLaunchCommand.Desktop desktop, string program)
    {
        // Spaces become %20, the quote %22 and the backticks %60, while the semicolon, tilde and
        // ampersand are legal in a path and stay.
        var url = UrlPolicy.Normalize("https://brewnix.example/help page\"; rm -rf ~ & calc `id`", out var refusal);
        Assert.Null(refusal);
        Assert.Equal("https://brewnix.example/help%20page%22;%20rm%20-rf%20~%20&%20calc%20%60id%60", url);

        var info = UrlLaunchCommand.Create(url!, desktop);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Empty(info.Arguments);
        Assert.Equal(url, info.ArgumentList[^1]);
        // The Windows program needs an argument of its own before the address, so the count is two
        // there and one elsewhere.
        Assert.Equal(desktop == UrlLaunchCommand.Desktop.Windows ? 2 : 1, info.ArgumentList.Count);
    }

    [Theory]
    [InlineData("javascript:alert(1)", "the scheme 'javascript' is not allowed")]
    [InlineData("file:///etc/passwd", "the scheme 'file' is not allowed")]
    [InlineData("brewnix://open", "the scheme 'brewnix' is not allowed")]
    [InlineData("help/page.html", "not an absolute address")]
    [InlineData("  ", "the address is empty")]
    [InlineData("mailto:", "the mail link has no address")]
    public void Other_schemes_and_malformed_addresses_are_refused_before_anything_starts(string url, string reason)
    {
        using var game = new HeadlessGame();
        Assert.Null(UrlPolicy.Normalize(url, out var refusal));
        Assert.Equal(reason, refusal);
        Assert.False(new SystemUrlOpener().OpenUrl(url));
        Assert.Contains(game.ConsoleLines, l => l.Text == $"Not opening '{url}': {reason}.");
    }

    [Fact]
    public void The_recording_double_keeps_mail_links_as_opened_and_refuses_like_the_real_opener()
    {
        var opener = new RecordingUrlOpener();
        // Already escaped, so it must come through unchanged; escaping again would turn %20 into
        // %2520.
        const string mail = "mailto:help@brewnix.example?subject=Sample%20App%20Support%20Request&body=App%20Version%3A%201.0%0A";
        Assert.True(opener.OpenUrl(mail));
        Assert.True(opener.OpenUrl("HTTPS://Brewnix.example/Terms"));
        Assert.False(opener.OpenUrl("file:///tmp/x"));
        // Scheme and host are lowercased, but the path keeps its capital T because paths can be
        // case-sensitive.
        Assert.Equal([mail, "https://brewnix.example/Terms"], opener.Opened);
        Assert.Equal(["file:///tmp/x"], opener.Refused);
    }
}
