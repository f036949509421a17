using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The shared popup for an error that has no popup of its own: a title and a description, shown over
/// other popups, faded in and out over 0.2 s. Texts set while it waits or shows replace the visible ones.
/// </summary>
public sealed class GenericErrorPopupController : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? _content;
    public Label? _titleText;
    public Label? _descriptionText;

    private Tween? _fade;
    private bool _closing;

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        _closing = false;
        // Drawn above the popups it is stacked on.
        SceneObject.SetAsLastSibling();
        _content?.SetActive(true);
        Fade(1f, null);
    }

    public void SetTitle(string title)
    {
        if (_titleText != null) _titleText.Text = title;
    }

    public void SetDescription(string description)
    {
        if (_descriptionText != null) _descriptionText.Text = description;
    }

    /// <summary>Fades out; then the content goes off and the close is reported. No sound.</summary>
    public override void ClosePopup()
    {
        // A close tapped again while the first still fades is the same close.
        if (_closing && _fade is { IsActive: true }) return;
        _closing = true;
        Fade(0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    // A new fade replaces one still running, so a stale close never ends a later showing.
    private void Fade(float endValue, Action? complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, endValue, complete, FadeSeconds);
    }

    /// <summary>The error popup in the game's look under <paramref name="parent"/> (a popup canvas), closed by its button.</summary>
    public static GenericErrorPopupController Create(SceneObject parent, string name = "GenericErrorPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(820, 640), BrnxTermKeys.Generic.Ok, PopupLook.Pink);
        var popup = root.SceneObject.AddComponent<GenericErrorPopupController>(p =>
        {
            p._content = frame.Content;
            p._titleText = frame.Title;
            p._descriptionText = frame.Body;
        });
        frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }
}
