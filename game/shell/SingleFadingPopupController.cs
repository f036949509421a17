using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Base of the shell's simple popups: one instance per kind (a later one destroys its own scene object),
/// shown by switching <see cref="content"/> on and fading it in over 0.2 s, closed by fading it out,
/// switching it off and telling the popup manager.
/// </summary>
public abstract class SingleFadingPopupController<T> : PopupControllerBase where T : SingleFadingPopupController<T>
{
    /// <summary>Scene setting: the popup's root object (with its opacity group).</summary>
    public SceneObject? content;

    private readonly FadingPopupContent _fade = new();

    public static T? Instance => SingleInstance<T>.Instance;

    /// <summary>A close has started (and no show since).</summary>
    protected bool IsClosing => _fade.IsHiding;

    public override void ShowPopup() => _fade.Show(content);

    /// <summary>Fades out, switches the content off and reports the close; a close while one runs is the same close.</summary>
    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    protected override void Awake()
    {
        SingleInstance<T>.TryClaim((T)this);
    }

    protected override void OnDestroy()
    {
        SingleInstance<T>.Release((T)this);
    }
}
