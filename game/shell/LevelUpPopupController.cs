using System.Globalization;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Ratings.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

public delegate void DidShowLevelUpPopupDelegate(int level);

/// <summary>
/// The level-up popup: shows the next level whose reward is not claimed yet and that level's reward. The
/// close tap claims it: the level counts as claimed at once, each part of the reward is granted in turn
/// and flies to its counter, the user state is saved once, and the popup either queues itself again for
/// the next unclaimed level or, after the last one, hands over to the level-up popups, the personal
/// offers and the rating prompts.
/// </summary>
public partial class LevelUpPopupController : PopupControllerBase
{
    public const string LEVEL_UP_VERSION = "2022041901";

    /// <summary>Raised with the shown level each time the popup shows.</summary>
    public static event DidShowLevelUpPopupDelegate? DidShowLevelUpPopupEvent;

    /// <summary>The popup's root, with its opacity group.</summary>
    public SceneObject? content;
    public Label? levelNumTxt;
    public SceneObject? _rewardParent;
    public Prefab? _rewardPrefab;

    private readonly FadingPopupContent _fade = new();
    private readonly List<BrewnixOpenGiftRewardItem> _rewardViews = new();
    private int? _shownLevel;
    private bool _isInProgress;

    static LevelUpPopupController() => StaticState.OnReset(() => DidShowLevelUpPopupEvent = null);

    public static LevelUpPopupController? Instance => SingleInstance<LevelUpPopupController>.Instance;

    /// <summary>The level being shown; none before the first showing.</summary>
    public int? ShownLevel => _shownLevel;

    /// <summary>Whether a claim runs (from the close tap until the popup shows again).</summary>
    public bool IsInProgress => _isInProgress;

    /// <summary>The reward views of the shown level, in reward order.</summary>
    public IReadOnlyList<BrewnixOpenGiftRewardItem> RewardViews => _rewardViews;

    protected override void Awake() => SingleInstance<LevelUpPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<LevelUpPopupController>.Release(this);

    /// <summary>
    /// Only on a board that allows it (not the daily-dish board); outside the boards there is no catalogue
    /// to queue the reward's gift items on, so it waits for the next board.
    /// </summary>
    public override bool CanShowPopup() => LevelDescriptionControllerScript.Instance?.CanLevelUpPopupBeShown ?? false;

    /// <summary>The reward of the shown level; none (logged) before a level is shown or without a balance bar.</summary>
    public IUniversalReward? RewardForDisplayedLevel
    {
        get
        {
            if (_shownLevel == null)
            {
                Logger.Log("LevelUpPopupController._RewardForDisplayedLevel: _shownLevel is null.", LogLevel.Error);
                return null;
            }
            return BalanceControllerScript.Instance?.GetRewardForLevel(_shownLevel.Value);
        }
    }

    public override void ShowPopup()
    {
        _isInProgress = false;
        var user = SaveManager.Instance?.gameState?.userState;
        _shownLevel = (user?.lastRewardedLevel ?? 0) + 1;
        if (levelNumTxt != null) levelNumTxt.Text = _shownLevel.Value.ToString(CultureInfo.InvariantCulture);
        SoundEffectsManager.Instance?.PlayLevelUpSound(true);
        ShowRewards();
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Showing level up popup for level {0}.", _shownLevel.Value), LogLevel.Debug);
        _fade.Show(content);
        DidShowLevelUpPopupEvent?.Invoke(_shownLevel.Value);
    }

    // One view per part of the reward: each currency in the fixed order, then each distinct item.
    private void ShowRewards()
    {
        _rewardViews.Clear();
        if (_rewardParent == null) return;
        SceneObjectUtils.RemoveAllChildren(_rewardParent.Transform);
        var reward = RewardForDisplayedLevel;
        if (reward == null || _rewardPrefab == null) return;
        foreach (var part in reward.Split())
        {
            if (part.FirstRewardIdAndQuantity() is not { } first) continue;
            var view = SceneObject.Instantiate<BrewnixOpenGiftRewardItem>(_rewardPrefab, _rewardParent);
            view._showQuantityIfOne = false;
            view.Initialize(first.InventoryIdentifier, first.Quantity, false);
            ShowName(view);
            _rewardViews.Add(view);
        }
    }

    // A board item (a level's case, box or gift) comes one at a time, with no quantity to tell it by: its name goes
    // under its tile. Currencies show their amount instead.
    private static void ShowName(BrewnixOpenGiftRewardItem view)
    {
        if (view.SceneObject.Find(RewardNameObject)?.GetComponent<Label>() is not { } caption) return;
        MergeItemTemplate? template = null;
        var item = ItemsFactoryControllerScript.Instance?.TryGetMergeItemById(view.ItemId, out template) ?? false;
        caption.Text = item ? template!.gameboardItemConfig.CopyWithRecord(new GameboardItemDto(view.ItemId)).ItemNameWithoutLevel : "";
        caption.SceneObject.SetActive(item);
    }

    /// <summary>Bound to the close button: claims the shown level (taps during a claim are ignored).</summary>
    public void CloseBtnClicked()
    {
        if (_isInProgress) return;
        if (_shownLevel == null)
        {
            Logger.Log("LevelUpPopupController.CloseBtnClicked: _shownLevel is null.", LogLevel.Error);
            ClosePopup();
            return;
        }
        _isInProgress = true;
        ClaimAsync().Forget();
    }

    private async Task ClaimAsync()
    {
        var save = SaveManager.Instance;
        var user = save?.gameState?.userState;
        var flights = new List<Task>();
        IUniversalReward? reward;
        // The claimed level and its reward (items in the gift queue, currencies in the user record) land together.
        using (SaveGroup.Begin())
        {
            if (user != null) user.lastRewardedLevel += 1;
            reward = RewardForDisplayedLevel;
            if (reward == null)
            {
                SoundEffectsManager.Instance?.PlayCancelSound(false);
                Logger.Log("LevelUpPopupController.CloseBtnClicked: reward is null.", LogLevel.Error);
                ClosePopup();
                return;
            }

            SoundEffectsManager.Instance?.PlayClaimItemSound(true);
            foreach (var view in _rewardViews.ToArray())
            {
                if (view.IsDestroyed || view.ItemId == null) continue;
                await Grant(new UniversalRewardConfigNS(view.ItemId, view.Quantity));
                if (!view.IsDestroyed) flights.Add(view.AnimateClaimed(false).AsTask(cancelOnKill: false));
            }
            save?.SaveUserState();
        }
        await Frames.WhenAll(flights);

        if (user != null) LogLevelUp(user.lastRewardedLevel, reward);
        ClosePopup();
    }

    // A part that fails is reported; the other parts are still granted and the popup still closes.
    private static async Task Grant(IUniversalReward part)
    {
        try
        {
            var rewards = RewardController.Instance ?? throw new InvalidOperationException("There is no RewardController to grant the level reward.");
            await rewards.StoreAndUpdateUniversalReward(part);
        }
        catch (Exception e)
        {
            Logger.Log("LevelUpPopupController.CloseBtnClicked: granting a part of the level reward failed.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    private static void LogLevelUp(int level, IUniversalReward reward)
    {
        var parameters = new List<AnalyticsParameter>
        {
            new(AnalyticsParameterName.Number, level),
            new(AnalyticsParameterName.Version, LEVEL_UP_VERSION),
            new(AnalyticsParameterName.XpPerLevel, BalanceControllerScript.Instance?.GetExperienceForLevel(level) ?? 0),
        };
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, reward, "Reward");
        AnalyticsReporter.LogEvent(AnalyticsEventName.LevelUp, parameters.ToArray());
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(content, AfterClosed);
    }

    private void AfterClosed()
    {
        var manager = PopupManagerController.Instance;
        manager?.CloseCurrentPopup(this);
        var save = SaveManager.Instance;
        var user = save?.gameState?.userState;
        if (user != null && user.lastRewardedLevel < user.level)
        {
            manager?.ShowPopupAfter(this, this, false);
            return;
        }

        PersonalOffersManager.Instance?.TryTriggerPersonalOffer();
        manager?.ShowPopupsOnLevelUp().Forget();
        if (save == null) return;
        if (save.ShouldShowNativeRatingRequest)
        {
            Logger.Log("Attempting to show native rating prompt after level up.", LogLevel.Debug);
            if (FeatureControllerBase.TryGetFeatureController<RateAppController>(out var rateApp)) rateApp!.TryPromptRating().Forget();
        }
        else if (save.ShouldShowRateAppPopup)
        {
            Logger.Log("Attempting to show in-game rating prompt after level up.", LogLevel.Debug);
            if (RateAppPopup.Instance is { } rating) manager?.ShowPopup(rating, true);
            save.SetLastRateAppPromptLevel();
        }
    }
}
