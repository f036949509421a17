using System.Globalization;
using System.Numerics;
using Brewnix.Economy;
using Brewnix.Gifts;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// One level row of the track popup (also the grand prize and the start row): the level's rewards, its number, and
/// its claim button once the level is reached. A claim flies every icon, then grants every reward, then records the
/// level as claimed; a second tap during a claim does nothing.
/// </summary>
public sealed class EventRewardTrackRewardItemController : SceneBehaviour
{
    public const float TooltipInSeconds = 0.3f;
    public const float TooltipStaySeconds = 2f;
    public const float TooltipOutSeconds = 0.1f;

    public Prefab? rewardPrefab;
    public SceneObject? freeClaimImage;
    public SceneObject? freeCheckmarkImage;
    public SceneObject? claimedBtnImage;
    public SceneObject? freeRewardsHolder;
    public SceneObject? levelPanel;
    public Label? levelTxt;
    public SceneObject? lockImage;
    public SceneObject? levelBackLocked;
    public Label? levelLockedTxt;
    public SceneObject? tooltipObj;
    public Label? progressTxt;

    private FirestoreGameboardEventReward? _eventTrackRewardsConfig;
    private int _levelIndex;
    private bool _isUnlocked;
    private bool _isClaiming;
    private readonly List<BrewnixOpenGiftRewardItem> _freeRewardItems = [];
    private readonly List<UniversalRewardConfigNS> _freeRewardConfigs = [];
    private EventRewardTrackStateDto? _eventRewardTrackStateDto;
    private Sequence? _tooltipSequence;

    public int LevelIndex => _levelIndex;

    public bool IsUnlocked => _isUnlocked;

    public bool IsClaiming => _isClaiming;

    /// <summary>Whether the claim button shows.</summary>
    public bool IsClaimable => freeClaimImage is { ActiveSelf: true };

    public bool IsShownClaimed => freeCheckmarkImage is { ActiveSelf: true };

    public IReadOnlyList<BrewnixOpenGiftRewardItem> RewardItems => _freeRewardItems;

    public void SetupWithConfig(EventRewardTrackStateDto state, FirestoreGameboardEventReward? rewardsConfig, int levelIndex, bool isUnlocked)
    {
        _eventRewardTrackStateDto = state;
        _eventTrackRewardsConfig = rewardsConfig;
        _levelIndex = levelIndex;
        _isUnlocked = isUnlocked;
        var number = (levelIndex + 2).ToString(CultureInfo.InvariantCulture);
        if (levelTxt != null) levelTxt.Text = number;
        if (levelLockedTxt != null) levelLockedTxt.Text = number;
        foreach (var old in _freeRewardItems) SceneObject.Destroy(old.SceneObject);
        _freeRewardItems.Clear();
        _freeRewardConfigs.Clear();
        var ids = rewardsConfig?.ItemIds ?? [];
        var quantities = rewardsConfig?.Quantities ?? [];
        for (var k = 0; k < ids.Count && k < quantities.Count; k++)
        {
            var bundle = UniversalRewardConfigNS.FromInventoryIdentifierAndAmount(ids[k] ?? "", quantities[k]);
            if (rewardPrefab == null || freeRewardsHolder == null) continue;
            var icon = SceneObject.Instantiate<BrewnixOpenGiftRewardItem>(rewardPrefab, freeRewardsHolder);
            _freeRewardItems.Add(icon);
            _freeRewardConfigs.Add(bundle);
            if (bundle.FirstRewardIdAndQuantity() is { } first) icon.Initialize(first.InventoryIdentifier, first.Quantity, false);
        }
        DrawClaimState(state.claimedFree.Contains(levelIndex));
    }

    private void DrawClaimState(bool claimed)
    {
        var locked = !_isUnlocked;
        SetActive(freeCheckmarkImage, (locked || claimed) && claimed);
        SetActive(claimedBtnImage, (locked || claimed) && claimed);
        SetActive(freeClaimImage, !locked && !claimed && !_isClaiming);
        SetActive(lockImage, locked);
        SetActive(levelBackLocked, locked);
        SetActive(levelPanel, !locked);
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (SceneObject.IsAlive(target) && target!.ActiveSelf != active) target.SetActive(active);
    }

    /// <summary>Bound to the claim button.</summary>
    public void ClaimFreeReward()
    {
        var state = _eventRewardTrackStateDto;
        if (!_isUnlocked || state == null || state.claimedFree.Contains(_levelIndex) || _isClaiming) return;
        _isClaiming = true;
        DrawClaimState(false);
        Claim(state).Forget();
    }

    private async Task Claim(EventRewardTrackStateDto state)
    {
        try
        {
            var flights = _freeRewardItems.Where(i => !i.IsDestroyed).Select(i => i.AnimateClaimed(true).AsTask(cancelOnKill: false)).ToList();
            await Frames.WhenAll(flights);
            // The rewards and the claimed level (saved by the track) land together.
            using var save = SaveGroup.Begin();
            var rewards = RewardController.Instance;
            if (rewards == null) Logger.Log("EventRewardTrackRewardItemController: there is no RewardController to grant the level's rewards.", LogLevel.Error);
            else await Frames.WhenAll(_freeRewardConfigs.Select(r => rewards.StoreAndUpdateUniversalReward(r)).ToList());
            if (!state.claimedFree.Contains(_levelIndex)) state.claimedFree.Add(_levelIndex);
            _isClaiming = false;
            if (!IsDestroyed) DrawClaimState(true);
            EventRewardTrackPopup.Instance?.ScrollToAvailableReward();
            EventRewardTrackController.Instance?.RewardClaimed(_levelIndex);
        }
        finally
        {
            _isClaiming = false;
        }
    }

    /// <summary>Bound to the row's level button.</summary>
    public void RewardLevelButtonClicked() => EventRewardTrackPopup.Instance?.ShowProgressTooltip();

    /// <summary>Shows "cur/target" on the row's tooltip for 2 s; a tap while it shows does nothing.</summary>
    public void ShowPointsTooltip(int curProgress, int targetProgress)
    {
        if (_tooltipSequence != null || tooltipObj == null) return;
        if (progressTxt != null) progressTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", curProgress, targetProgress);
        var tooltip = tooltipObj.Transform;
        tooltipObj.SetActive(true);
        _tooltipSequence = Tween.Sequence()
            .Append(tooltip.DoScale(Vector2.One, TooltipInSeconds))
            .AppendInterval(TooltipStaySeconds)
            .Append(tooltip.DoScale(Vector2.Zero, TooltipOutSeconds))
            .AppendCallback(() => _tooltipSequence = null)
            .SetLink(SceneObject);
    }

    public bool IsTooltipRunning => _tooltipSequence != null;
}
