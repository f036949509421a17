using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Quorvanta.Localization.Runtime;

/// <summary>
/// The fallback-font list of each font, in the order glyphs are looked up. The engine's font has no such
/// list yet; this keeps one per font until the text renderer consults its own.
/// </summary>
public static class FontFallbackTable
{
    private static ConditionalWeakTable<Font, List<Font>> _lists = new();

    static FontFallbackTable() => StaticState.OnReset(() => _lists = new ConditionalWeakTable<Font, List<Font>>());

    /// <summary>The live list of <paramref name="font"/>'s fallback fonts.</summary>
    public static List<Font> Of(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return _lists.GetValue(font, static _ => new List<Font>());
    }
}
