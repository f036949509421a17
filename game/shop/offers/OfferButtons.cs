using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// A HUD button that shows a running offer with its countdown: every second while an offer is bound (hidden once
/// it has ended), every 5 s while none is, it checks whether to show. Shown and hidden only on a change.
/// </summary>
public class PersonalOfferButtonBaseController : SceneBehaviour
{
    /// <summary>Give way to endless offers.</summary>
    public bool _hideIfOfferControllerOfferActive;

    /// <summary>The button's visible object.</summary>
    public SceneObject? btnImage;

    public Label? timeToEnd;

    protected PersonalOfferConfig? _personalOfferConfig;
    protected float _timeToUpdate = 5f;
    private bool _isHidden;
    private bool _isShown;

    public bool IsShown => _isShown;

    public PersonalOfferConfig? BoundOffer => _personalOfferConfig;

    protected static PersonalOffersManager? Offers => PersonalOffersManager.Instance;

    protected override void Update()
    {
        if (_timeToUpdate < 0)
        {
            if (_personalOfferConfig != null)
            {
                _timeToUpdate = 1f;
                if (Offers?.IsPersonalOfferConfigActive(_personalOfferConfig) == true) RefreshCountdown();
                else CheckVisibility();
            }
            else
            {
                _timeToUpdate = 5f;
                CheckVisibility();
            }
        }
        _timeToUpdate -= GameTime.UnscaledDeltaTime;
    }

    protected void RefreshCountdown()
    {
        if (timeToEnd == null || _personalOfferConfig == null) return;
        var seconds = Offers?.GetTotalSecondsLeftForPersonalOfferConfig(_personalOfferConfig) ?? 0;
        timeToEnd.Text = TimeUtils.TimeHhMmSs(Math.Max(0, seconds));
    }

    public virtual void CheckVisibility()
    {
    }

    public void ShowButton()
    {
        if (_isShown || btnImage == null) return;
        btnImage.SetActive(true);
        SetIgnoreLayout(false);
        _isShown = true;
        _isHidden = false;
    }

    public void HideButton()
    {
        if (_isHidden || btnImage == null) return;
        btnImage.SetActive(false);
        SetIgnoreLayout(true);
        _isHidden = true;
        _isShown = false;
    }

    private void SetIgnoreLayout(bool ignore)
    {
        if (SceneObject.GetComponent<LayoutElement>() is { } element) element.IgnoreLayout = ignore;
    }

    /// <summary>Hides the button while an endless offer runs, when it is set to give way.</summary>
    public bool HideIfOfferControllerOfferActive()
    {
        if (!_hideIfOfferControllerOfferActive || OffersController.Instance?.IsAnyOfferActive() != true) return false;
        HideButton();
        return true;
    }

    // Binds the offer, shows its countdown and the button.
    protected void ShowFor(PersonalOfferConfig config)
    {
        _personalOfferConfig = config;
        _timeToUpdate = 1f;
        RefreshCountdown();
        ShowButton();
    }

    protected void Unbind()
    {
        _personalOfferConfig = null;
        HideButton();
    }
}

/// <summary>The HUD button of the running personal offer; a tap opens the personal offer popup.</summary>
public sealed class PersonalOfferButtonController : PersonalOfferButtonBaseController
{
    public static PersonalOfferButtonController? Instance => SingleInstance<PersonalOfferButtonController>.Instance;

    protected override void Awake() => SingleInstance<PersonalOfferButtonController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PersonalOfferButtonController>.Release(this);

    protected override void Start()
    {
        Offers?.TryTriggerPersonalOffer();
        CheckVisibility();
    }

    public override void CheckVisibility()
    {
        if (HideIfOfferControllerOfferActive() || Offers is not { } offers) return;
        offers.UpdateActivePersonalOffers();
        if (offers.ActivePersonalOffer is not { } first)
        {
            Unbind();
            return;
        }
        _personalOfferConfig = first;
        if (offers.IsPersonalOfferConfigActive(first)) ShowFor(first);
    }

    public void TryShowPersonalOffer()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var offers = Offers;
        offers?.TryTriggerPersonalOffer();
        if (offers is { IsAnyPersonalOfferAvailable: true } && PersonalOfferPopupController.Instance is { } popup)
            PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
        CheckVisibility();
    }
}

/// <summary>The HUD button of the day's out-of-energy offer; a tap opens the personal offer popup with it.</summary>
public sealed class OutOfEnergyPOButtonController : PersonalOfferButtonBaseController
{
    public static OutOfEnergyPOButtonController? Instance => SingleInstance<OutOfEnergyPOButtonController>.Instance;

    protected override void Awake() => SingleInstance<OutOfEnergyPOButtonController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<OutOfEnergyPOButtonController>.Release(this);

    protected override void Start() => CheckVisibility();

    public override void CheckVisibility()
    {
        if (Offers is not { } offers) return;
        offers.UpdateActiveOutOfEnergyOffer();
        if (offers.ActiveOutOfEnergyPO is { } offer) ShowFor(offer);
        else Unbind();
    }

    public void PersonalOfferButtonClick()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (PersonalOfferPopupController.Instance is not { } popup) return;
        popup.SetupPopup(Offers?.ActiveOutOfEnergyPO);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }
}
