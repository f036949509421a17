/*
 * Checks that CountdownText calls its formatter only when the seconds or the formatter differ from
 * the last call, and otherwise returns the same string object.
 */
using Quorvanta.Time.Runtime;

namespace Framework.Tests.Time;

public sealed class CountdownTextTests
{
    /// <summary>
    /// Logs each real formatting call, which makes cache hits visible as missing entries.
    /// </summary>
    private readonly List<int> _formatted = new();

    private string Format(int seconds)
    {
        _formatted.Add(seconds);
        return TimeUtils.TimeHhMmSs(seconds);
    }

    private string Other(int seconds) => "other " + seconds;

    [Fact]
    public void Formats_only_when_the_seconds_or_the_format_change_and_gives_the_same_string_meanwhile()
    {
        var text = new CountdownText();
        Func<int, string> format = Format;

        var first = text.For(65, format);
        Assert.Same(first, text.For(65, format));
        Assert.Equal("00:01:05", first);
        Assert.Equal("00:01:04", text.For(64, format));
        Assert.Equal(new[] { 65, 64 }, _formatted);

        Assert.Equal("other 64", text.For(64, Other));
        // Only the latest result is kept, so going back to the first formatter formats 64 again.
        Assert.Equal("00:01:04", text.For(64, format));
        Assert.Equal(new[] { 65, 64, 64 }, _formatted);
    }
}
