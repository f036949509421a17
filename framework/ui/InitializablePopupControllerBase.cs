using Engine.Core;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// A popup that prepares its data when it is shown and, when that fails, closes at once and lets the
/// shared error popup take its place with the matching texts. Whether it is open is the active state of
/// <see cref="_content"/>, which carries the opacity group its close fades.
/// </summary>
public abstract class InitializablePopupControllerBase : PopupControllerBase
{
    public const float CloseFadeSeconds = 0.2f;

    public enum PopupInitializationError
    {
        None = 0,
        FeatureUnavailable = 1,
        TryAgain = 2,
        Inactive = 3,
        MissingAssets = 4,
    }

    /// <summary>Scene setting: the visible root of the popup, carrying an opacity group.</summary>
    public SceneObject? _content;

    public string _featureUnavailableErrorTitle = "Feature Unavailable";
    public string _featureUnavailableErrorDescription = "Ensure your device's Google Play Services are up to date and try again.";
    public string _tryAgainErrorTitle = "Feature Unavailable";
    public string _tryAgainErrorDescription = "Please check your internet connection and try again.";
    public string _inactiveErrorTitle = "Feature Unavailable";
    public string _inactiveErrorDescription = "Please try again later when the feature is available.";
    public string _missingAssetsErrorTitle = "Missing Assets";
    public string _missingAssetsErrorDescription = "Download the latest version of the game and try again.";

    private Tween? _closeFade;

    /// <summary>Prepares the popup's data and says whether it can open.</summary>
    protected abstract PopupInitializationError TryInitializePopup();

    protected virtual void OnFeatureUnavailable() => CloseAndShowError(_featureUnavailableErrorTitle, _featureUnavailableErrorDescription);

    protected virtual void OnTryAgain() => CloseAndShowError(_tryAgainErrorTitle, _tryAgainErrorDescription);

    protected virtual void OnInactive() => CloseAndShowError(_inactiveErrorTitle, _inactiveErrorDescription);

    protected virtual void OnMissingAssets() => CloseAndShowError(_missingAssetsErrorTitle, _missingAssetsErrorDescription);

    /// <summary>Called after a successful initialisation, once the content is active; a subclass fades in here.</summary>
    protected virtual void OnFinishInitialize()
    {
    }

    /// <summary>Called first by every close.</summary>
    protected virtual void OnStartClose()
    {
    }

    public override void ShowPopup()
    {
        // A close still fading from an earlier showing must not end this one.
        _closeFade?.Kill();
        _closeFade = null;
        var result = TryInitializePopup();
        switch (result)
        {
            case PopupInitializationError.None:
                // Drawn above the popups it may be stacked on.
                SceneObject.SetAsLastSibling();
                _content?.SetActive(true);
                OnFinishInitialize();
                break;
            case PopupInitializationError.FeatureUnavailable:
                OnFeatureUnavailable();
                break;
            case PopupInitializationError.TryAgain:
                OnTryAgain();
                break;
            case PopupInitializationError.Inactive:
                OnInactive();
                break;
            case PopupInitializationError.MissingAssets:
                OnMissingAssets();
                break;
            default:
                ClosePopup(true);
                Logger.LogException(new ArgumentException(string.Format("Unexpected {0} value: {1}", nameof(PopupInitializationError), (int)result)));
                break;
        }
    }

    public override void ClosePopup() => ClosePopup(false);

    /// <summary>
    /// Closes: at once (content off, close reported), or with the cancel sound and a 0.2 s fade after
    /// which the content goes off and the close is reported.
    /// </summary>
    public void ClosePopup(bool immediate)
    {
        OnStartClose();
        // One close reports: a second faded close while the first still fades is ignored, an immediate one replaces it.
        if (!immediate && _closeFade is { IsActive: true }) return;
        _closeFade?.Kill();
        _closeFade = null;
        if (immediate)
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        _closeFade = SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _closeFade = null;
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, CloseFadeSeconds);
    }

    private void CloseAndShowError(string title, string description)
    {
        ClosePopup(true);
        PopupManagerController.Instance?.ShowGenericErrorPopup(title, description);
    }
}
