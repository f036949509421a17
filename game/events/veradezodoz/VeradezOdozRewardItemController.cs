using Brewnix.Economy;
using Brewnix.Gifts;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using ReriDiraDovo.Runtime.Brewnix;
using Quorvanta.Save.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// One level row of the pass popup: the row's free reward on one side, its paid reward on the other, each
/// with a claim button, a check once claimed and (paid side) a lock or a button that leads to the purchase.
/// A claim shows as claimed at once, grants the reward after its flight, and only then records and saves it.
/// </summary>
public sealed class VeradezOdozRewardItemController : SceneBehaviour
{
    public Label? freeAmount;
    public BrewnixOpenGiftRewardItem? freeRewardView;
    public SceneObject? freeClaimImage;
    public SceneObject? freeCheckmarkImage;
    public Label? paidAmount;
    public BrewnixOpenGiftRewardItem? paidRewardView;
    public SceneObject? paidClaimNonPaidImage;
    public SceneObject? paidClaimImage;
    public SceneObject? paidCheckmarkImage;
    public SceneObject? levelPanel;
    public Label? levelTxt;
    public SceneObject? lockImage;
    public SceneObject? levelBackLocked;
    public Label? levelLockedTxt;

    public PassLevels? passLevelConfig;
    private UniversalRewardConfigNS? _freeReward;
    private UniversalRewardConfigNS? _paidReward;
    private int _levelIndex;
    private bool _isUnlocked;
    private bool _claimingFree;
    private bool _claimingPaid;

    public int LevelIndex => _levelIndex;

    public bool IsUnlocked => _isUnlocked;

    /// <summary>A claim of this row's reward of that type has started and not yet been recorded.</summary>
    public bool IsClaiming(VeradezOdozRewardType type) => type == VeradezOdozRewardType.Free ? _claimingFree : _claimingPaid;

    private static VeradezOdozStateDto? State => VeradezOdozController.VeradezOdozStateDto;

    /// <summary>Fills the row for <paramref name="config"/>, the row of level <paramref name="levelIndex"/>.</summary>
    public void SetupWithConfig(PassLevels config, int levelIndex, bool isUnlocked)
    {
        ArgumentNullException.ThrowIfNull(config);
        passLevelConfig = config;
        _levelIndex = levelIndex;
        _isUnlocked = isUnlocked;
        levelBackLocked?.SetActive(!isUnlocked);
        var number = levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelTxt != null) levelTxt.Text = number;
        if (levelLockedTxt != null) levelLockedTxt.Text = number;
        _freeReward = UniversalRewardConfigNS.FromInventoryIdentifierAndAmount(config.FreeReward ?? "", config.FreeCount);
        _paidReward = UniversalRewardConfigNS.FromInventoryIdentifierAndAmount(config.PaidReward ?? "", config.PaidCount);
        var state = State;
        var paid = state?.isPaid ?? false;
        DrawSide(IsClaimed(VeradezOdozRewardType.Free), null, true, freeCheckmarkImage, freeClaimImage, null, freeRewardView, _freeReward);
        DrawSide(IsClaimed(VeradezOdozRewardType.Paid), lockImage, paid, paidCheckmarkImage, paidClaimImage, paidClaimNonPaidImage, paidRewardView, _paidReward);
        levelPanel?.SetActive(levelIndex > 0);
    }

    /// <summary>Claimed: recorded in the pass state, or its claim is under way.</summary>
    public bool IsClaimed(VeradezOdozRewardType type)
    {
        var list = type == VeradezOdozRewardType.Free ? State?.claimedFree : State?.claimedPaid;
        return IsClaiming(type) || (list?.Contains(_levelIndex) ?? false);
    }

    // One side: the check once claimed, the claim button while it can be claimed, and on the paid side the
    // lock (locked or claimed while unpaid) or the button that leads to the purchase (open while unpaid).
    private void DrawSide(bool claimed, SceneObject? lockObject, bool available, SceneObject? checkmark, SceneObject? claim, SceneObject? nonPaidClaim,
        BrewnixOpenGiftRewardItem? view, UniversalRewardConfigNS reward)
    {
        checkmark?.SetActive(true);
        claim?.SetActive(false);
        nonPaidClaim?.SetActive(false);
        lockObject?.SetActive(false);
        var paid = State?.isPaid ?? false;
        if (!_isUnlocked || claimed)
        {
            checkmark?.SetActive(claimed);
            if (lockObject != null) lockObject.SetActive(!paid);
        }
        else
        {
            checkmark?.SetActive(false);
            claim?.SetActive(available);
            nonPaidClaim?.SetActive(!paid);
        }
        if (view != null && reward.FirstRewardIdAndQuantity() is { } first) view.Initialize(first.InventoryIdentifier, first.Quantity, false);
    }

    public void ClaimFreeReward()
    {
        if (!_isUnlocked || IsClaimed(VeradezOdozRewardType.Free) || State == null) return;
        Claim(VeradezOdozRewardType.Free).Forget();
    }

    public void ClaimPaidReward()
    {
        if (State is not { isPaid: true } || !_isUnlocked || IsClaimed(VeradezOdozRewardType.Paid)) return;
        Claim(VeradezOdozRewardType.Paid).Forget();
    }

    /// <summary>The unpaid paid side: the purchase popup, shown directly.</summary>
    public void ClickNonPaidReward() => VeradezOdozActivatePopup.Instance?.ShowPopup();

    // Shown as claimed at once; the flight, then the grant; the index is recorded and saved after the grant,
    // so a game that stops in between still owes the reward instead of having marked it claimed.
    private async Task Claim(VeradezOdozRewardType type)
    {
        var free = type == VeradezOdozRewardType.Free;
        if (free) _claimingFree = true;
        else _claimingPaid = true;
        var index = _levelIndex;
        var reward = free ? _freeReward : _paidReward;
        try
        {
            if (passLevelConfig != null) SetupWithConfig(passLevelConfig, index, _isUnlocked);
            VeradezOdozPopup.Instance?.ScrollToAvailableReward();
            var view = free ? freeRewardView : paidRewardView;
            if (view is { IsDestroyed: false }) await view.AnimateClaimed(true).AsTask(cancelOnKill: false);
            // The reward and the claimed index land together.
            using (SaveGroup.Begin())
            {
                if (RewardController.Instance is { } granting) await granting.StoreAndUpdateUniversalReward(reward);
                else Logger.Log("VeradezOdozRewardItemController: there is no reward controller; the pass reward of level " + index + " is not granted.", LogLevel.Error);
                if (State is { } state)
                {
                    var claimed = free ? state.claimedFree ??= new List<int>() : state.claimedPaid ??= new List<int>();
                    if (!claimed.Contains(index)) claimed.Add(index);
                    SaveManager.Instance?.SaveVeradezOdozState();
                }
            }
            VeradezOdozController.Instance?.RewardClaimed(index, type);
        }
        finally
        {
            if (free) _claimingFree = false;
            else _claimingPaid = false;
        }
    }
}
