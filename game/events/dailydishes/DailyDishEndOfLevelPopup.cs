using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// Shown after the order was turned in and the tips were counted: the level's reward and a claim button
/// that completes the level, pays the reward and leaves the level scene. The button is off while a claim
/// runs, so a double tap pays once; a grant that fails leaves the popup open to claim again.
/// </summary>
public class DailyDishEndOfLevelPopup : PopupControllerBase
{
    public SceneObject? content;
    public BrewnixOpenGiftRewardItem? _rewardComponent;
    public Button? _claimButton;

    private readonly FadingPopupContent _fade = new();
    private bool _claiming;

    public static DailyDishEndOfLevelPopup? Instance => SingleInstance<DailyDishEndOfLevelPopup>.Instance;

    /// <summary>The scene's board controller when it is a daily dish board.</summary>
    public DailyDishesLevelControllerScript? _LevelController => LevelDescriptionControllerScript.Instance as DailyDishesLevelControllerScript;

    public bool IsShowing => content is { ActiveSelf: true } && !_fade.IsHiding;

    protected override void Awake() => SingleInstance<DailyDishEndOfLevelPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<DailyDishEndOfLevelPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        _claiming = false;
        SetClaimInteractable(true);
        content?.SetActive(true);
        SoundEffectsManager.Instance?.PlayRewardSound(true);
        if (_LevelController?.DailyDishLevelConfig?.Reward?.FirstRewardIdAndQuantity() is { } first)
            _rewardComponent?.Initialize(first.InventoryIdentifier, first.Quantity, false);
        _fade.Show(content);
    }

    /// <summary>Bound to the claim button: the claim runs without being awaited here.</summary>
    public void ClaimBtnClicked() => _ = Claim();

    private async Task Claim()
    {
        if (_claiming || _LevelController is not { } level) return;
        _claiming = true;
        SetClaimInteractable(false);
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        try
        {
            await level.ClaimAndExit();
        }
        catch (Exception e)
        {
            // The level stays completed and its reward claimable: the popup stays for another tap.
            Logger.LogException(e);
            _claiming = false;
            SetClaimInteractable(true);
            return;
        }
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        SendCloseEvent();
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    private void SetClaimInteractable(bool interactable)
    {
        if (_claimButton != null) _claimButton.Interactable = interactable;
    }
}
