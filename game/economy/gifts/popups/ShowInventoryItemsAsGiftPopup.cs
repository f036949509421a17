using Brewnix.Gifts;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Popups;

/// <summary>
/// Presents a ready list of inventory transactions as an opened gift (the garden event's unclaimed rewards
/// of its last run): the gift pops up and opens by itself, all of them are granted in one transaction and
/// the list is emptied, so the caller sees it emptied too; the continue tap flies them to their counters.
/// </summary>
public class ShowInventoryItemsAsGiftPopup : OpenGiftPopupBase
{
    public const float PopInSeconds = 0.4f;
    public const float OpenDelaySeconds = 0.1f;

    /// <summary>The caller's own list; emptied once granted.</summary>
    private List<InventoryTransaction>? _rewardTransactions;

    public static ShowInventoryItemsAsGiftPopup? Instance => SingleInstance<ShowInventoryItemsAsGiftPopup>.Instance;

    protected override void Awake()
    {
        base.Awake();
        SingleInstance<ShowInventoryItemsAsGiftPopup>.TryClaim(this);
    }

    protected override void OnDestroy() => SingleInstance<ShowInventoryItemsAsGiftPopup>.Release(this);

    /// <summary>Keeps the list to present; the caller then asks the popup manager to show the popup.</summary>
    /// <summary>
    /// The rewards to show and grant; <paramref name="onGranted"/> runs right after the grant, in its save group,
    /// so whatever marks them as handed out lands with them (never paid twice, never marked without being paid).
    /// </summary>
    public void SetupPreviousRewards(List<InventoryTransaction> rewardTransactions, Action? onGranted = null)
    {
        _rewardTransactions = rewardTransactions ?? throw new ArgumentNullException(nameof(rewardTransactions));
        _onGranted = onGranted;
    }

    private Action? _onGranted;

    public override bool CanShowPopup() => _rewardTransactions is { Count: > 0 };

    protected override void GrantGiftForTestingInternal(string giftId)
    {
    }

    // No gift id: the gift view shows a plain gift. A second pass finds the list empty and closes.
    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        nextGiftId = CanShowPopup() ? string.Empty : null;
        return nextGiftId != null;
    }

    protected override Sequence ShowGiftAnimation() => PopInAndOpen(PopInSeconds, OpenDelaySeconds);

    // It opens by itself: no waiting bounce and no tap-to-open button.
    protected override void ShowWaitAnimationCallback()
    {
    }

    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var generated = new List<InventoryTransaction>(_rewardTransactions ?? []);
        using var save = SaveGroup.Begin();
        await InventoryRegistrar.Transact(generated);
        _rewardTransactions?.Clear();
        var granted = _onGranted;
        _onGranted = null;
        granted?.Invoke();
        return generated;
    }

    protected override Task FlyRewardAnimation() => RewardFlyTargets.FlyAll(RewardItems);
}
