using System.Collections;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>The end of a level: the turn-in, the counting-tips banner, the bonus currency fill, the collection and the end-of-level popup.</summary>
public partial class DailyDishesLevelControllerScript
{
    /// <summary>The order was turned in: the flag is saved at once, then the end of the level runs once no popup shows.</summary>
    public void OnOrderCompleted(OrderControllerScript completedOrder)
    {
        if (Record is not { } record) return;
        record.currentDailyDishLevelOrderTurnedIn = true;
        SaveDailyDishesRecord();
        StartRoutine(OrderCompletedFlow());
    }

    private IEnumerator OrderCompletedFlow()
    {
        while (PopupManagerController.Instance is { IsPopupShowingOrInQueue: true }) yield return null;
        yield return SceneObjectUtils.WaitForTweenCompletion(PlayOrderCompleteAnimations());
        yield return SceneObjectUtils.WaitForTweenCompletion(PopulateGameboardWithBonusCurrency(false));
        yield return SceneObjectUtils.WaitForTweenCompletion(ClaimAllBonusCurrency(false));
        yield return SceneObjectUtils.WaitForTweenCompletion(ShowEndOfLevelPopupAfterDelay(false));
    }

    // A level resumed after its turn-in: what its board holds is collected and the reward offered, without the waits.
    private IEnumerator TurnedInFlow()
    {
        yield return SceneObjectUtils.WaitForTweenCompletion(ClaimAllBonusCurrency(true));
        yield return SceneObjectUtils.WaitForTweenCompletion(ShowEndOfLevelPopupAfterDelay(true));
    }

    /// <summary>The shimmer and the particles, then the banner grows in and pulses until the collection ends.</summary>
    public Sequence PlayOrderCompleteAnimations()
    {
        ResetOrderCompleteUserFlow();
        BrewnixSoundEffectsManager.Instance?.PlayShimmerSound(false);
        _orderCompletedParticles?.Play();
        var sequence = Tween.Sequence().AppendInterval(_showCountingTipsTextAfterOrderCompletedParticlesDelay);
        if (_countingTipsText != null)
        {
            var banner = _countingTipsText.Transform;
            sequence.Append(banner.DoScale(1f, _countingTipsTextScaleInDuration).SetEase(Ease.OutBack));
            sequence.OnComplete(() =>
            {
                _bounceCountingTipsTextSequence?.Kill();
                _bounceCountingTipsTextSequence = Tween.Sequence()
                    .Append(banner.DoScale(_countingTipsTextBounceScale, _countingTipsTextBounceDuration))
                    .Append(banner.DoScale(1f, _countingTipsTextBounceDuration))
                    .SetLoops(-1, LoopType.Restart)
                    .SetLink(SceneObject);
            });
        }
        _showCountingTipsTextSequence = sequence.SetLink(SceneObject);
        return _showCountingTipsTextSequence;
    }

    /// <summary>
    /// Fills the empty cells, in a shuffled order and one after another, with bonus currency drawn by weight
    /// among the unlocked templates. A fill that is playing or done is returned instead of filling again.
    /// </summary>
    public Sequence PopulateGameboardWithBonusCurrency(bool instant)
    {
        if (_populateGameboardWithBonusCurrencySequence is { } earlier && (earlier.IsPlaying || earlier.IsComplete)) return earlier;
        var cells = GetEmptyHolders().ToList();
        cells.Shuffle();
        var usable = _weightedBonusCurrencyConfigs
            .Where(c => c?.BonusCurrencyPrefab?.ItemId is { } id && InventoryRegistrar.IsItemUnlocked(id))
            .ToList();
        var sequence = Tween.Sequence();
        foreach (var cell in cells)
        {
            sequence.AppendInterval(instant ? 0f : _populateGameboardWithBonusCurrencyDelayBetweenItems);
            sequence.AppendCallback(() => FillWithBonusCurrency(cell, usable));
        }
        _populateGameboardWithBonusCurrencySequence = sequence.SetLink(SceneObject);
        return sequence;
    }

    private static void FillWithBonusCurrency(MergeHolderControllerScript cell, List<WeightedBonusCurrencyConfig> usable)
    {
        if (cell == null || cell.IsDestroyed || !cell.IsEmpty() || usable.Count == 0) return;
        var pick = usable.GetWeightedRandom();
        var record = pick?.BonusCurrencyPrefab?.gameboardItemConfig?.itemDto;
        if (record == null || ItemsFactoryControllerScript.Instance is not { } factory) return;
        var created = factory.AddGameboardItemConfigToHolder(null, record.DeepCopy(), cell);
        if (created?.GameboardItem is { } item) ParticlesFactoryControllerScript.Instance?.AddItemCreated(item, true);
    }

    /// <summary>
    /// Switches dragging off and, after a pause, collects every currency item on the board one after another
    /// (it flies to its counter and is credited), counting each amount under its currency line.
    /// </summary>
    public Sequence ClaimAllBonusCurrency(bool instant)
    {
        EnableDraggingItems(false);
        var sequence = Tween.Sequence().AppendInterval(instant ? 0f : _claimAllBonusCurrencyDelay);
        var cells = mergeHolders.ToList();
        cells.Shuffle();
        foreach (var cell in cells)
        {
            var item = cell?.GameboardItem;
            if (item?.gameboardCellDto?.gameboardDto?.itemConfigId == null) continue;
            sequence.AppendInterval(instant ? 0f : _claimAllBonusCurrencyDelayBetweenItems);
            sequence.AppendCallback(() => Collect(item));
        }
        _claimAllBonusCurrencySequence = sequence.SetLink(SceneObject);
        return sequence;
    }

    private void Collect(GameboardItemComponent item)
    {
        if (item.IsDestroyed || item.GetComponent<CurrencyItemController>() is not { IsClaimed: false } currency) return;
        var count = currency.currencyConfig.count;
        var line = ItemsFactoryControllerScript.Instance?.GetSequenceTypeByItemId(currency.currencyConfig.itemId ?? item.ItemId) ?? MergeSequenceType.None;
        currency.Claim(false, false);
        _bonusCurrencyCountByMergeSequenceType[line] = _bonusCurrencyCountByMergeSequenceType.GetValueOrDefault(line) + count;
    }

    /// <summary>The banner stops pulsing and shrinks away; after the pause the end-of-level popup is queued over popups, once.</summary>
    public Sequence ShowEndOfLevelPopupAfterDelay(bool instant)
    {
        _bounceCountingTipsTextSequence?.Kill();
        _bounceCountingTipsTextSequence = null;
        var sequence = Tween.Sequence();
        if (_countingTipsText != null) sequence.Append(_countingTipsText.Transform.DoScale(0f, _countingTipsTextScaleInDuration).SetEase(Ease.InBack));
        sequence.AppendInterval(instant ? 0f : _showEndOfLevelPopupDelay);
        sequence.AppendCallback(() => PopupManagerController.Instance?.ShowPopupIfNotEnqueued(DailyDishEndOfLevelPopup.Instance, true));
        _showEndOfLevelPopupSequence = sequence.SetLink(SceneObject);
        return sequence;
    }

    /// <summary>Back to before the turn-in: the count emptied, the particles and animations stopped, the banner hidden, dragging on.</summary>
    public void ResetOrderCompleteUserFlow() => ResetOrderCompleteUserFlow(enableDragging: true);

    private void ResetOrderCompleteUserFlow(bool enableDragging)
    {
        _bonusCurrencyCountByMergeSequenceType.Clear();
        _orderCompletedParticles?.Stop();
        _showCountingTipsTextSequence?.Kill();
        _bounceCountingTipsTextSequence?.Kill();
        _populateGameboardWithBonusCurrencySequence?.Kill();
        _claimAllBonusCurrencySequence?.Kill();
        _showCountingTipsTextSequence = _bounceCountingTipsTextSequence = _populateGameboardWithBonusCurrencySequence = _claimAllBonusCurrencySequence = null;
        if (_countingTipsText != null && !_countingTipsText.IsDestroyed) _countingTipsText.Transform.LocalScale = System.Numerics.Vector2.Zero;
        if (enableDragging) EnableDraggingItems(true);
    }
}
