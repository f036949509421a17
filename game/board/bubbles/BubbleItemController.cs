using System.Numerics;
using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A bubble on the board: it holds a copy of an item for <see cref="BubbleItemConfig.duration"/> seconds
/// from its start (the local clock, time away included). Popped with gems or an ad it gives the item;
/// once its time is up it bursts, checked every second, leaving the first missed item whose validation is
/// unlocked (or nothing). While an ad for it runs it never bursts. Its offer is found in the bubbles state
/// under its start ticks.
/// </summary>
public class BubbleItemController : SceneBehaviour
{
    public const string IconsHolderName = "item_sprite_holder";

    public BubbleItemConfig bubbleItemConfig = new();
    public SpriteRenderer? bubbleRenderer;
    public GameboardItemComponent? gameboardItem;
    public DragItemComponent? dragComponent;

    /// <summary>The catalogue template of the offered item.</summary>
    public MergeItemTemplate? offerGameboardItem;

    private float _updateTimer;
    private Sequence? _animSequence;
    private Transform? _iconsHolder;
    private bool _gone;

    /// <summary>While set (an ad for it runs) the bubble does not burst.</summary>
    public bool IsHavingAdWatched { get; set; }

    private SpawnItemDto Dto => bubbleItemConfig.bubbleDto ??= new SpawnItemDto();

    /// <summary>The bubble's start as ticks of the local clock: its key in the bubbles state.</summary>
    public long StartTicks => Dto.startSpawn.Ticks;

    /// <summary>Whole seconds left before the bubble bursts; negative once overdue.</summary>
    public int TimeUntilBubblePops => bubbleItemConfig.duration - (int)(Clock.LocalNow - Dto.startSpawn).TotalSeconds;

    /// <summary>Gems to pop the bubble: the offered item's bubble price.</summary>
    public int SkipPrice => offerGameboardItem?.gameboardItemConfig.BubblePrice ?? 0;

    protected override void Awake()
    {
        gameboardItem ??= GetComponent<GameboardItemComponent>();
        dragComponent ??= GetComponent<DragItemComponent>();
        _iconsHolder = SceneObject.Find(IconsHolderName)?.Transform;
    }

    protected override void OnDestroy() => _animSequence?.Kill();

    /// <summary>
    /// Set-up when placed or loaded: a saved record is adopted (the offer shows and the bubble floats);
    /// otherwise the bubble's own record, started now, becomes the cell record's.
    /// </summary>
    public void InitSpawnDto(GameboardCellDto? cellConfig)
    {
        if (cellConfig?.spawnDto != null)
        {
            bubbleItemConfig.bubbleDto = cellConfig.spawnDto;
            UpdateTargetIcon();
            StartBubbleAnimation();
        }
        else
        {
            bubbleItemConfig.bubbleDto = new SpawnItemDto { startSpawn = Clock.LocalNow };
            var record = cellConfig ?? gameboardItem?.gameboardCellDto;
            if (record != null) record.spawnDto = bubbleItemConfig.bubbleDto;
        }
        if (gameboardItem != null) gameboardItem.bubbleItemController = this;
    }

    /// <summary>Moves the start to <paramref name="ticks"/> (a fresh bubble whose start was already taken).</summary>
    internal void SetStartTicks(long ticks) => Dto.startSpawn = new DateTime(ticks, Dto.startSpawn.Kind);

    /// <summary>Shows the saved offer for the bubble's start: the offered item's picture inside the bubble.</summary>
    public void UpdateTargetIcon()
    {
        if (BubblesManager.State?.itemsIds is not { } items || !items.TryGetValue(StartTicks, out var offered)) return;
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(offered);
        offerGameboardItem = template;
        bubbleItemConfig.offerItemId = offered;
        if (template != null && gameboardItem?.itemSpriteRenderer is { } picture && BoardArt.Picture(template.sprite) is { } sprite)
        {
            picture.Sprite = sprite;
            picture.Enabled = true;
            picture.Transform.LocalScale = new Vector2(BoardArt.ScaleToFit(sprite, BoardArt.ItemPictureSize * 0.72f));
            gameboardItem.UpdateWithConfig();
        }
        BubblesManager.Instance?.ActivateBoardBubble(true);
    }

    /// <summary>The offered item and the bubble float up and down forever.</summary>
    public void StartBubbleAnimation()
    {
        if (_iconsHolder == null || _animSequence is { IsActive: true }) return;
        var rest = _iconsHolder.LocalPosition;
        _animSequence = Tween.Sequence()
            .Append(_iconsHolder.DoLocalMove(rest + new Vector2(0, 0.1f), 1f))
            .Append(_iconsHolder.DoLocalMove(rest, 1f))
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    /// <summary>Restarts the bubble's time; its saved offer moves to the new start.</summary>
    public void ResetSpawnTime()
    {
        var from = StartTicks;
        Dto.startSpawn = Clock.LocalNow;
        var to = BubblesManager.Instance?.MoveBubble(from, StartTicks) ?? StartTicks;
        if (to != StartTicks) SetStartTicks(to);
    }

    /// <summary>Pops the bubble into its offered item (after the gems were paid or the ad watched); the new item is selected.</summary>
    public MergeItemControllerScript? SpawnItem()
    {
        // The paid gems, the offered item on the board and the offer's removal land together.
        using var save = SaveGroup.Begin();
        var cell = Leave();
        var offered = bubbleItemConfig.offerItemId;
        var created = cell != null && !string.IsNullOrEmpty(offered)
            ? ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(null, new GameboardItemDto(offered), cell)
            : null;
        BubblesManager.Instance?.ActivateBoardBubble(false);
        BubblesManager.Instance?.RemoveBubble(StartTicks, true);
        if (created?.GameboardItem is { } item) FocusItemController.Instance?.ClickGameboardItem(item);
        BrewnixSoundEffectsManager.Instance?.PlayPopSound(true);
        Finish();
        return created;
    }

    protected override void Update()
    {
        if (_gone) return;
        if (_updateTimer <= 0)
        {
            _updateTimer = 1f;
            if (!IsHavingAdWatched && (Clock.LocalNow - Dto.startSpawn).TotalSeconds > bubbleItemConfig.duration) Burst();
        }
        _updateTimer -= GameTime.DeltaTime;
    }

    // Time is up: the bubble goes and leaves its missed item, which is selected.
    private void Burst()
    {
        using var save = SaveGroup.Begin();
        if (gameboardItem != null) ParticlesFactoryControllerScript.Instance?.AddItemDestroy(gameboardItem);
        var cell = Leave();
        var missed = MissedItemId();
        if (cell != null && !string.IsNullOrEmpty(missed)
            && ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(null, new GameboardItemDto(missed), cell)?.GameboardItem is { } item
            && FocusItemController.Instance is { } focus)
        {
            focus.UpdatePosition(cell.Transform.Position);
            focus.ClickGameboardItem(item);
        }
        BubblesManager.Instance?.ActivateBoardBubble(false);
        BubblesManager.Instance?.RemoveBubble(StartTicks, false);
        BrewnixSoundEffectsManager.Instance?.PlayPopSound(false);
        Finish();
    }

    /// <summary>The missed item at the first unlocked validation (else the first); none when that index has no item.</summary>
    public string? MissedItemId()
    {
        var validations = bubbleItemConfig.missedItemsValidation;
        var index = 0;
        for (var i = 0; i < validations.Length; i++)
            if (!string.IsNullOrEmpty(validations[i]) && InventoryRegistrar.IsItemUnlocked(validations[i]))
            {
                index = i;
                break;
            }
        var ids = bubbleItemConfig.missedItemsId;
        return index < ids.Length ? ids[index] : null;
    }

    // Empties the cell, hides the bubble and drops its cell record; the cell it stood in.
    private MergeHolderControllerScript? Leave()
    {
        _gone = true;
        var cell = gameboardItem?.holderController;
        if (cell != null && cell.GameboardItem == gameboardItem) cell.GameboardItem = null;
        SceneObject.SetActive(false);
        gameboardItem?.RemoveCellConfig();
        return cell;
    }

    private void Finish()
    {
        _animSequence?.Kill();
        SceneObject.Destroy(SceneObject);
    }
}
