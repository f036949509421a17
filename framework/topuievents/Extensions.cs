using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The colour functions the event's views share.</summary>
public static class Extensions
{
    /// <summary>
    /// The header of an event: top picture "hT", bottom picture "hB", the colours "hC" and the title "n". Header
    /// colours that do not all parse throw, since the header cannot show the event without them.
    /// </summary>
    public static void InitializeForTopUIEvent(this DynamicHeader header, RuntimeEventConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(configuration);
        var data = configuration.EventData;
        var strings = (data.HeaderColors ?? []).ToArray();
        if (!ColorUtils.TryParseColors(strings, out var colors))
            throw new ArgumentException("Failed to parse header colors: " + string.Join(", ", strings));
        header.Initialize(data.HeaderTopSpriteId ?? string.Empty, data.HeaderBottomSpriteId ?? string.Empty, colors, data.Name ?? string.Empty);
    }

    /// <summary>
    /// Image i takes colour i; images past the colours keep the last colour given, white when none. Colours that do
    /// not all parse give no colours (every image white) and a logged error.
    /// </summary>
    public static void SetBackgroundGradientColors(this IReadOnlyList<Image?> images, IReadOnlyList<string>? backgroundGradientColors)
    {
        ArgumentNullException.ThrowIfNull(images);
        var strings = (backgroundGradientColors ?? []).ToArray();
        if (!ColorUtils.TryParseColors(strings, out var colors))
        {
            Logger.LogException(new ArgumentException("Failed to parse background gradient colors: " + string.Join(", ", strings)));
            colors = [];
        }
        var last = Color.White;
        for (var i = 0; i < images.Count; i++)
        {
            if (i < colors!.Length) last = colors[i];
            if (images[i] is { } image) image.Color = last;
        }
    }

    /// <summary>The first header colour, white when "hC" is empty or it does not parse.</summary>
    public static Color MainColor(this FirestoreEventData eventData) =>
        eventData.HeaderColors is { Count: > 0 } colors && ColorUtils.TryParseHtml(colors[0], out var color) ? color : Color.White;

    /// <summary>
    /// The format filled with <paramref name="argument"/>; a format with stray braces (a translation or a document
    /// text) is logged for <paramref name="owner"/> and shown as it is, rather than failing the view.
    /// </summary>
    public static string FormatOrAsIs(this string format, string argument, string owner)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            Logger.Log(owner + ": \"" + format + "\" is not a format; it is shown as it is.", LogLevel.Error);
            return format;
        }
    }

    /// <summary>The colour string parsed, white when it does not parse.</summary>
    public static Color ParsedOrWhite(this string? colorString) => ColorUtils.TryParseHtml(colorString, out var color) ? color : Color.White;
}
