/*
 * Checks brightness shifts of single colours and the parsing of colour lists from text. The
 * expected values are written out per case, so the rows serve as the specification.
 */
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class ColorUtilsTests
{
    /// <summary>
    /// The shift is added to the largest channel, clamped to 0 to 1, and the others scale with it
    /// to keep the hue. (0.8, 0.4, 0.2) by 0.2 goes from 0.8 to 1, a factor of 1.25, giving (1,
    /// 0.5, 0.25).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 0.25f, 0.75f, 0.75f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, -1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.3f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.4f, 0.2f, 1f, 0.2f, 1f, 0.5f, 0.25f)]
    [InlineData(0.8f, 0.4f, 0.2f, 1f, -0.4f, 0.4f, 0.2f, 0.1f)]
    [InlineData(0.2f, 0.6f, 0.4f, 1f, 1f, 0.33333f, 1f, 0.66667f)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 1f, 1f, 1f)]
    public void Tint_or_shade_moves_the_brightness_and_returns_an_opaque_colour(float r, float g, float b, float a, float by, float er, float eg, float eb)
    {
        var result = ColorUtils.TintOrShade(new Color(r, g, b, a), by);

        Assert.Equal(er, result.R, 4);
        Assert.Equal(eg, result.G, 4);
        Assert.Equal(eb, result.B, 4);
        Assert.Equal(1f, result.A);
    }

    /// <summary>
    /// A null expectation means the whole list is refused. Short forms double each digit, so
    /// "#f008" becomes FF000088, and a missing alpha becomes FF.
    /// </summary>
    public static TheoryData<string[], string[]?> Lists => new()
    {
        { [], [] },
        { ["#F00"], ["#FF0000FF"] },
        { ["#f008"], ["#FF000088"] },
        { ["#12ab34"], ["#12AB34FF"] },
        { ["#12AB3480", "white", "Orange"], ["#12AB3480", "#FFFFFFFF", "#FFA500FF"] },
        { ["#FF0000", "not a colour", "#00FF00"], null },
        { ["#FF00000"], null },
        { ["FF0000"], null },
        { ["#GG0000"], null },
        { [""], null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Colour_lists_parse_whole_or_not_at_all(string[] input, string[]? expected)
    {
        var ok = ColorUtils.TryParseColors(input, out var colors);

        Assert.Equal(expected != null, ok);
        // A refused list leaves colors null, which the null-conditional call carries through to
        // match the null expectation.
        Assert.Equal(expected, colors?.Select(c => c.ToHex(withAlpha: true)).ToArray());
    }
}
