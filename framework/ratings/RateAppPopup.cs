using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Ratings.Runtime;

/// <summary>
/// The in-game rating popup: a title naming the game and a row of star buttons. Tapping star i fills the
/// stars up to i and marks the player for the store's review exactly when i is the last star; the popup
/// stays open (a later tap overwrites the choice) until closed. One live popup; a later one destroys its
/// own object.
/// </summary>
public sealed partial class RateAppPopup : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? _content;
    public DynamicHeader? _header;

    /// <summary>The title term; its text holds {0} for the game's name.</summary>
    public string _formattableTitle = "";

    /// <summary>The star buttons, first star first.</summary>
    public Button?[] _rateButtons = [];

    public Sprite? _starSprite;
    public Sprite? _starFilledSprite;

    private Tween? _fade;
    private bool _closing;

    public static RateAppPopup? Instance => SingleInstance<RateAppPopup>.Instance;

    public override void ShowPopup()
    {
        _closing = false;
        _content?.SetActive(true);
        _header?.SetTitleText(LocalizationUtils.SafeLocalizeAndFormat(_formattableTitle, Engine.Core.Application.ProductName));
        Fade(1f, static () => { });
        for (var k = 0; k < _rateButtons.Length; k++)
        {
            var button = _rateButtons[k];
            if (button == null) continue;
            ShowStar(button, _starSprite);
            button.OnClick.RemoveAllListeners();
            var rating = k + 1;
            button.OnClick.AddListener(() => Rate(rating));
        }
    }

    /// <summary>Fades out; then the content goes off and the close is reported.</summary>
    public override void ClosePopup()
    {
        if (_closing && _fade is { IsActive: true }) return;
        _closing = true;
        Fade(0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    protected override void Awake()
    {
        SingleInstance<RateAppPopup>.TryClaim(this);
    }

    private void Rate(int rating)
    {
        for (var k = 0; k < _rateButtons.Length; k++)
        {
            var button = _rateButtons[k];
            if (button != null) ShowStar(button, k + 1 <= rating ? _starFilledSprite : _starSprite);
        }
        FeatureControllerBase.GetFeatureController<RateAppController>()?.SetShouldPromptRating(rating == _rateButtons.Length);
    }

    private static void ShowStar(Button button, Sprite? sprite)
    {
        var image = button.TargetGraphic as Image ?? button.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    // A new fade replaces one still running, so a stale close never ends a later showing.
    private void Fade(float endValue, Action? complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, endValue, complete, FadeSeconds);
    }
}
