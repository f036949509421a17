using Engine.Core;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The 0.2 s fade of a popup's content: switched on and faded in to show, faded out and switched off to
/// hide. A new fade replaces one still running, so a stale hide never switches a newer showing off.
/// </summary>
internal sealed class FadingPopupContent
{
    public const float FadeSeconds = 0.2f;

    private Tween? _fade;

    /// <summary>A hide has started and not been replaced by a show.</summary>
    public bool IsHiding { get; private set; }

    /// <summary>Switches the content on and fades it in; then runs <paramref name="shown"/>.</summary>
    public void Show(SceneObject? content, Action? shown = null)
    {
        IsHiding = false;
        content?.SetActive(true);
        Fade(content, 1f, shown);
    }

    /// <summary>Fades out; then switches the content off and runs <paramref name="hidden"/>.</summary>
    public void Hide(SceneObject? content, Action? hidden)
    {
        IsHiding = true;
        Fade(content, 0f, () =>
        {
            content?.SetActive(false);
            hidden?.Invoke();
        });
    }

    private void Fade(SceneObject? content, float endValue, Action? complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, endValue, complete, FadeSeconds);
    }
}
