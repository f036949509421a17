using Brewnix.FeatureFlags;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Decides after each merge whether a bubble with a copy of the new item appears in the cell the dragged
/// item left: likelier when an order needs a higher level of the item's line, unlikelier when the item
/// can already be merged or a bubble is on the board. Keeps each bubble's offer in the bubbles state,
/// keyed by the bubble's start ticks, and forgets it when the bubble pops or bursts. Lives across scenes.
/// </summary>
public class BubblesManager : SingleInstanceBehaviour<BubblesManager>
{
    public const string BubbleAddAction = "BubbleAdd";
    public const string BubbleClaimAction = "BubbleClaim";
    public const string BubbleMissAction = "BubbleMiss";

    public int _RequiredLevel = 4;
    public float _bubblesAlreadyOnBoardChanceMultiplier = -1f;
    public float _mergedItemDoesNotContributeToOrderScalar = -0.15f;
    public float _canMergeFurtherScalar = -0.25f;
    public float _cannotMergeFurtherScalar = 0.15f;
    public float[] _mergedItemLevelDifferenceScalars = [0.5f, 0.25f, 0.15f];
    public float _mergedItemLevelMultiplier = 0.07f;

    /// <summary>Catalogue id of the bubble item placed on the board.</summary>
    public string bubbleId = "bb_bubble_1";

    private bool _isBubbleActive;
    private readonly List<string> _neededIds = new();

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    /// <summary>The bubbles state of the loaded game (made when a game has none yet); none before a game is loaded.</summary>
    public static BubblesStateDto? State
    {
        get
        {
            var game = SaveManager.Instance?.gameState;
            if (game == null) return null;
            return game.bubblesState ??= BubblesStateDto.Default;
        }
    }

    public bool _IsFeatureEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.BubbledItems, true) ?? true;

    /// <summary>The player's level has reached the requirement, or bubbles were met before (a count or a saved bubble).</summary>
    public bool IsUnlocked
    {
        get
        {
            var level = SaveManager.Instance?.gameState?.userState?.level ?? 0;
            var state = SaveManager.Instance?.gameState?.bubblesState;
            return level >= _RequiredLevel || (state?.countUp ?? 0) > 0 || (state?.itemsIds?.Count ?? 0) > 0;
        }
    }

    /// <summary>Set while a bubble's offer shows, cleared when one pops.</summary>
    public bool IsBubbleActive => _isBubbleActive;

    public void ActivateBoardBubble(bool isActive)
    {
        if (_IsFeatureEnabled) _isBubbleActive = isActive;
    }

    /// <summary>
    /// After a merge: maybe bubbles a copy of <paramref name="itemController"/> in <paramref name="holder"/>
    /// (the dragged item's empty cell), flying it there from <paramref name="startPos"/>.
    /// </summary>
    public bool TryCreateSmartBubble(Transform startPos, MergeHolderControllerScript holder, MergeItemControllerScript itemController)
    {
        if (!_IsFeatureEnabled || !IsUnlocked) return false;
        var item = itemController.GameboardItem;
        if (item == null || item.gameboardItemConfig.bubblePrice <= 0) return false;
        var p = GetBubbleChance(item, itemController.mergeItemConfig);
        if (EngineRandomSource.Range(0f, 1f) > p) return false;
        AddBubble(startPos, holder, item);
        return true;
    }

    /// <summary>The chance of a bubble for a new item (Algorithm of the smart bubble), before the draw.</summary>
    public float GetBubbleChance(GameboardItemComponent item, Brewnix.Configs.MergeItemConfig merged)
    {
        var board = LevelDescriptionControllerScript.Instance;
        var bubbles = 0;
        var copies = 0;
        foreach (var cell in board?.mergeHolders ?? [])
        {
            var other = cell?.GameboardItem;
            if (other == null) continue;
            if (other.bubbleItemController != null) bubbles++;
            if (other != item && other.IdMatches(item.ItemId)) copies++;
        }
        var difference = LevelDifferenceToOrders(merged);
        var a = _bubblesAlreadyOnBoardChanceMultiplier * bubbles;
        if (difference == null) a += _mergedItemDoesNotContributeToOrderScalar;
        a += copies > 0 ? _canMergeFurtherScalar : _cannotMergeFurtherScalar;
        if (difference is { } diff && _mergedItemLevelDifferenceScalars.Length > 0)
            a += _mergedItemLevelDifferenceScalars[Math.Clamp(diff - 1, 0, _mergedItemLevelDifferenceScalars.Length - 1)];
        return a + _mergedItemLevelMultiplier * merged.sequencePlaceIndex;
    }

    /// <summary>Forgets a bubble's offer when it pops (<paramref name="isOpen"/>) or bursts, and reports it.</summary>
    public void RemoveBubble(long startSpawnTicks, bool isOpen)
    {
        var items = State?.itemsIds;
        if (!_IsFeatureEnabled || items == null || !items.TryGetValue(startSpawnTicks, out var offered)) return;
        AnalyticsUtils.LogBubbledItemEvent(isOpen ? BubbleClaimAction : BubbleMissAction, offered);
        items.Remove(startSpawnTicks);
        SaveManager.Instance?.SaveBubblesState();
    }

    /// <summary>Moves a bubble's saved offer to its new start (its time restarted), keeping the offered id.</summary>
    public long MoveBubble(long fromTicks, long toTicks)
    {
        var items = State?.itemsIds;
        if (items == null || !items.Remove(fromTicks, out var offered)) return toTicks;
        toTicks = FreeKey(items, toTicks);
        items[toTicks] = offered;
        SaveManager.Instance?.SaveBubblesState();
        return toTicks;
    }

    private void AddBubble(Transform startPos, MergeHolderControllerScript holder, GameboardItemComponent item)
    {
        var created = ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(null, new GameboardItemDto(bubbleId), holder);
        var bubble = created?.GetComponent<BubbleItemController>();
        var bubbleItem = created?.GameboardItem;
        if (created == null || bubble == null || bubbleItem == null)
        {
            EngineConsole.LogError($"BubblesManager.AddBubble: the bubble item '{bubbleId}' could not be placed.");
            return;
        }
        var items = State?.itemsIds;
        if (items != null)
        {
            // Two bubbles never share a start: a second one in the same tick starts one tick later.
            var ticks = FreeKey(items, bubble.StartTicks);
            bubble.SetStartTicks(ticks);
            items[ticks] = item.ItemId;
            SaveManager.Instance?.SaveBubblesState();
        }
        bubble.UpdateTargetIcon();
        created.Transform.Position = startPos.Position;
        Tween.Sequence()
            .AppendCallback(() => bubbleItem.RenderAboveGameboard(true))
            .Append(created.Transform.DoLocalJump(System.Numerics.Vector2.Zero, 0.5f, 1, 0.5f))
            .AppendCallback(() =>
            {
                bubbleItem.RenderAboveGameboard(false);
                bubble.StartBubbleAnimation();
            })
            .SetLink(created.SceneObject);
        AnalyticsUtils.LogBubbledItemEvent(BubbleAddAction, item.ItemId);
    }

    private static long FreeKey(Dictionary<long, string> items, long ticks)
    {
        while (items.ContainsKey(ticks)) ticks++;
        return ticks;
    }

    // The first id an active order still needs that is a higher level of the same line: that level minus the new one.
    private int? LevelDifferenceToOrders(Brewnix.Configs.MergeItemConfig merged)
    {
        _neededIds.Clear();
        foreach (var card in OrdersLineControllerScript.Instance?.activeOrderControllers ?? [])
        {
            if (card?.orderConfig?.orderItemIds is not { } ids) continue;
            foreach (var id in ids)
                if (id != null && card.NeedsItemForOrder(id) && !_neededIds.Contains(id)) _neededIds.Add(id);
        }
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory == null) return null;
        foreach (var id in _neededIds)
        {
            if (!factory.TryGetMergeItemById(id, out var template)) continue;
            var config = template.mergeItemConfig;
            if (config.sequenceName == merged.sequenceName && config.sequencePlaceIndex > merged.sequencePlaceIndex)
                return config.sequencePlaceIndex - merged.sequencePlaceIndex;
        }
        return null;
    }
}
