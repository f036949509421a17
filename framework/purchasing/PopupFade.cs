using Engine.Core;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The 0.2 s open and close of the store's popups: switch the content on and fade it in; fade it out, switch
/// it off and tell the popup manager. A new fade replaces one still running, so a stale close never ends a
/// later showing, and a close asked for while one runs is that close.
/// </summary>
public sealed class PopupFade
{
    public const float FadeSeconds = 0.2f;

    private Tween? _fade;

    /// <summary>A close has started and no show has come since.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Draws <paramref name="popup"/> above its siblings, switches <paramref name="content"/> on and fades it in.</summary>
    public void Show(PopupControllerBase popup, SceneObject? content)
    {
        IsClosing = false;
        popup.SceneObject.SetAsLastSibling();
        content?.SetActive(true);
        Fade(content, 1f, null);
    }

    /// <summary>Fades <paramref name="content"/> out, then switches it off and reports <paramref name="popup"/> closed.</summary>
    public void Close(IPopupController popup, SceneObject? content)
    {
        if (IsClosing && _fade is { IsActive: true }) return;
        IsClosing = true;
        Fade(content, 0f, () =>
        {
            content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(popup);
        });
    }

    private void Fade(SceneObject? content, float endValue, Action? complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, endValue, complete, FadeSeconds);
    }
}
