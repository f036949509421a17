using System.Globalization;
using System.Text.RegularExpressions;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// A step of a template's calendar, written as an ISO 8601 duration: calendar months and years ("P2M", "P1Y")
/// or a fixed length of weeks, days, hours, minutes and seconds ("P1D", "P1W", "PT6H", "P1DT12H"); the two
/// are not mixed. Step k from an anchor is the anchor plus k steps (k may be negative).
/// </summary>
internal sealed partial class SeedCadence
{
    private readonly int _months;
    private readonly TimeSpan _fixed;

    private SeedCadence(string text, int months, TimeSpan fixedLength)
    {
        Text = text;
        _months = months;
        _fixed = fixedLength;
    }

    public string Text { get; }

    public static SeedCadence Parse(string text)
    {
        var match = Iso8601().Match(text ?? "");
        if (!match.Success) throw new FormatException($"\"{text}\" is not a duration such as P1D, PT6H or P2M.");
        int Part(string name) => match.Groups[name].Success ? int.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture) : 0;
        var months = checked(Part("y") * 12 + Part("mo"));
        var fixedLength = new TimeSpan(Part("w") * 7 + Part("d"), Part("h"), Part("mi"), Part("s"));
        if (months > 0 && fixedLength > TimeSpan.Zero) throw new FormatException($"\"{text}\" mixes calendar months with a fixed length.");
        if (months == 0 && fixedLength <= TimeSpan.Zero) throw new FormatException($"\"{text}\" is no length of time.");
        return new SeedCadence(text!, months, fixedLength);
    }

    /// <summary>The zero length, for a template's optional offset.</summary>
    public static SeedCadence None { get; } = new("PT0S", 0, TimeSpan.Zero);

    public DateTimeOffset Step(DateTimeOffset anchor, long k) =>
        _months > 0 ? anchor.AddMonths(checked((int)(k * _months))) : anchor + TimeSpan.FromTicks(checked(k * _fixed.Ticks));

    /// <summary>A step count from which stepping forward from <paramref name="anchor"/> reaches <paramref name="time"/> without having passed it.</summary>
    public long StepsBefore(DateTimeOffset anchor, DateTimeOffset time)
    {
        if (_months > 0)
        {
            var months = (time.Year - anchor.Year) * 12 + time.Month - anchor.Month;
            return (long)Math.Floor(months / (double)_months) - 1;
        }
        return (long)Math.Floor((time - anchor).Ticks / (double)_fixed.Ticks) - 1;
    }

    [GeneratedRegex(@"^P(?:(?<y>\d{1,4})Y)?(?:(?<mo>\d{1,4})M)?(?:(?<w>\d{1,4})W)?(?:(?<d>\d{1,5})D)?(?:T(?:(?<h>\d{1,5})H)?(?:(?<mi>\d{1,6})M)?(?:(?<s>\d{1,7})S)?)?$")]
    private static partial Regex Iso8601();
}
