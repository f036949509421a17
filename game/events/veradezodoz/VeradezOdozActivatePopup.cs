using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The purchase popup of the paid pass: what it adds, its store price and the time left in the month. It may
/// show over the pass popup, closes itself after a purchase, and closes when the month ends while it shows.
/// </summary>
public sealed partial class VeradezOdozActivatePopup : PopupControllerBase
{
    public SceneObject? _content;
    public Label? _timeLeftTxt;

    private TimeSpan _timeRemaining;
    private readonly FadingPopupContent _fade = new();

    public static VeradezOdozActivatePopup? Instance => SingleInstance<VeradezOdozActivatePopup>.Instance;

    /// <summary>The time left in the month as last shown.</summary>
    public TimeSpan TimeRemaining => _timeRemaining;

    public bool IsShowing => _content is { ActiveSelf: true };

    protected override void Awake() => SingleInstance<VeradezOdozActivatePopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<VeradezOdozActivatePopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    /// <summary>Shows the content with the pass product's price and fades it in.</summary>
    public override void ShowPopup()
    {
        SetupPrice();
        Tick();
        _fade.Show(_content);
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    /// <summary>The buy button: the ok sound, then the store purchase of the pass.</summary>
    public void ActivatePassClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        VeradezOdozController.Instance?.ActivatePassClicked();
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    /// <summary>After a purchase: closes the popup as its close button does, when it shows.</summary>
    public void CloseIfOpened()
    {
        if (IsShowing) CloseBtnClicked();
    }

    protected override Task InternalUpdate()
    {
        if (IsShowing) Tick();
        return Task.CompletedTask;
    }

    // The time left while the month runs; an ended month closes the popup.
    private void Tick()
    {
        var end = VeradezOdozController.VeradezOdozStateDto?.endDate ?? DateTime.MinValue;
        var now = Clock.LocalNow;
        if (end <= now)
        {
            if (IsShowing) ClosePopup();
            return;
        }
        _timeRemaining = end - now;
        if (_timeLeftTxt != null) _timeLeftTxt.Text = TimeUtils.TimeWithLetters_DH_HM_HS((int)_timeRemaining.TotalSeconds);
    }
}
