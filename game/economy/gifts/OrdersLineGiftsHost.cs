using Engine.Core;
using Engine.UI;

namespace Brewnix.Gifts;

/// <summary>
/// Puts the gift button and the separate gifts into the orders line: the gift button as the line's first
/// element, the separate gifts right behind it. The orders line calls <see cref="Attach"/> once with its
/// content and scroll view; until a line does, the gifts' installer hosts them in a small strip of its own.
/// </summary>
public static class OrdersLineGiftsHost
{
    private static ScrollView? _scrollView;
    private static SceneObject? _content;
    private static SceneObject? _ownStrip;

    static OrdersLineGiftsHost() => StaticState.OnReset(() =>
    {
        _scrollView = null;
        _content = null;
        _ownStrip = null;
    });

    /// <summary>The line content now hosting the gifts, or none.</summary>
    public static SceneObject? Content => _content is { IsDestroyed: false } content ? content : null;

    /// <summary>Moves the gift button and the separate gifts into <paramref name="lineContent"/> (button first).</summary>
    public static void Attach(SceneObject lineContent, ScrollView? scrollView = null)
    {
        ArgumentNullException.ThrowIfNull(lineContent);
        _content = lineContent;
        _scrollView = scrollView;
        if (GiftsControllerScript.Instance?.giftBtn is { IsDestroyed: false } button)
        {
            button.SetParent(lineContent, keepWorldPosition: false);
            button.SetSiblingIndex(0);
        }
        SeparateGiftsLineControllerScript.Instance?.MoveTo(lineContent, scrollView);
        if (_ownStrip is { IsDestroyed: false } strip && !ReferenceEquals(strip, lineContent)) SceneObject.Destroy(strip);
        LayoutRebuilder.MarkLayoutForRebuild(UIRect.Of(lineContent));
    }

    /// <summary>Attaches to a strip that the gifts' installer made itself (replaced once a real line attaches).</summary>
    internal static void AttachOwnStrip(SceneObject strip)
    {
        Attach(strip);
        _ownStrip = strip;
    }

    /// <summary>Scrolls the hosting line back to its start, where a new gift shows.</summary>
    public static void ScrollToStart()
    {
        if (_scrollView is { IsDestroyed: false } scroll) scroll.HorizontalNormalizedPosition = 0f;
    }
}
