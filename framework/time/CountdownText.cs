using Engine.UI;

namespace Quorvanta.Time.Runtime;

/// <summary>
/// The text of a countdown that is refreshed often but changes once a second at most: the seconds are formatted
/// only when they differ from the last ones, so a refresh that would show the same text makes no garbage.
/// </summary>
public sealed class CountdownText
{
    private string? _text;
    private int _seconds;
    private Func<int, string>? _format;

    /// <summary><paramref name="seconds"/> formatted by <paramref name="format"/>; the last string when both are unchanged.</summary>
    public string For(int seconds, Func<int, string> format)
    {
        if (_text == null || seconds != _seconds || !ReferenceEquals(format, _format))
        {
            _text = format(seconds);
            _seconds = seconds;
            _format = format;
        }
        return _text;
    }

    /// <summary>Shows <paramref name="seconds"/> formatted by <paramref name="format"/> on <paramref name="label"/>.</summary>
    public void Show(Label label, int seconds, Func<int, string> format) => label.Text = For(seconds, format);
}
