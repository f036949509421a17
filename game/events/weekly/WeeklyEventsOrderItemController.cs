using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// A weekly order inside the weekly popup: a play button (close the popup and make the items) while the
/// order is not ready, a complete button once it is.
/// </summary>
public sealed class WeeklyEventsOrderItemController : WeeklyEventsBaseOrderItemController
{
    public SceneObject? playButton;
    public SceneObject? completeButton;
    public Image? background;
    public Image? order1Frame;
    public Image? order2Frame;
    public Image? reward1Frame;
    public Image? reward2Frame;

    protected override void SetupWeeklyEventFrames(WeeklyEventsEventConfig theme)
    {
        Paint(background, theme.orderBackground, theme.orderBgColor);
        foreach (var frame in new[] { order1Frame, order2Frame }) Paint(frame, theme.orderFrame, theme.orderItemShadeColor);
        foreach (var frame in new[] { reward1Frame, reward2Frame }) Paint(frame, theme.orderFrame, null);
    }

    // A themed picture when the theme has one; the drawn shape in the theme's colour otherwise.
    private static void Paint(Image? image, Engine.Rendering.Sprite? sprite, Engine.Core.Color? color)
    {
        if (image == null) return;
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Color = Engine.Core.Color.White;
        }
        else if (color is { } tint) image.Color = tint;
    }

    protected override void OnOrderShown(WeeklyEventsOrderConfig order) => CentreSingleItem(order, -240f, -325f);

    protected override void CheckIsNeedShowPlayButton()
    {
        playButton?.SetActive(!IsOrderReady);
        completeButton?.SetActive(IsOrderReady);
    }

    // Each ordered picture pops away and back; the popup's bar shows the points.
    protected override void CompleteOrderHide()
    {
        for (var i = 0; i < orderRenderers.Length; i++)
        {
            if (orderRenderers[i] is not { } picture) continue;
            picture.Transform.DoKill();
            Tween.Sequence()
                .Append(picture.Transform.DoScale(0f, 0.5f))
                .Append(picture.Transform.DoScale(1f, 0.5f))
                .SetLink(picture.SceneObject);
        }
    }
}
