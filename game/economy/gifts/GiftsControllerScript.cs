using System.Globalization;
using System.Numerics;
using Brewnix.Core;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// The gift button and the board's gift queue: board items the player earns wait here, first in first
/// out, and a tap on the button places the first one on the first empty cell with a short jump. The
/// button shows the first waiting item's picture and, from two items on, how many wait. Gift boxes wait
/// in the queue too but are opened by the gift-opening popup, never placed; a box that cannot be opened
/// yet does not hold up the items queued after it.
/// </summary>
public class GiftsControllerScript : SingleInstanceBehaviour<GiftsControllerScript>
{
    public const string GiftTutorialStep = "gift";
    public const string GiftsQueueTutorialStep = "gifts_queue";
    public const float GrantJumpPower = 0.5f;
    public const float GrantJumpSeconds = 0.5f;

    public Image? giftImage;
    /// <summary>The button; shown only while the queue holds an item.</summary>
    public SceneObject? giftBtn;
    public SceneObject? countImage;
    public Label? countTxt;
    /// <summary>Where flying rewards land and where placed items start their jump.</summary>
    public UIRect? _giftsFlyItemTargetTransform;

    private GameboardGiftsConfigBase? _currentGameboardGiftsConfig;
    // The bound state's own list, so every change goes straight into the saved state.
    private List<string> _activeGifts = new();
    private Sequence? _completeSeq;
    private BrewnixOpenGiftPopup? _subscribedPopup;

    private static Dictionary<string, GameboardGiftsConfigBase>? _gameboardGiftsConfigs;

    static GiftsControllerScript() => StaticState.OnReset(() => _gameboardGiftsConfigs = null);

    /// <summary>Every board's gift configuration, loaded on first use and kept for the run.</summary>
    public static IReadOnlyDictionary<string, GameboardGiftsConfigBase> GameboardGiftsConfigs =>
        _gameboardGiftsConfigs ??= GameboardGiftsConfigLoader.LoadGameboardGiftsConfigs();

    /// <summary>The configuration bound last, or none.</summary>
    public GameboardGiftsConfigBase? CurrentGameboardGiftsConfig => _currentGameboardGiftsConfig;

    /// <summary>The bound queue, first in first out.</summary>
    public IReadOnlyList<string> ActiveGifts => _activeGifts;

    /// <summary>The screen position where flying board items land (the button's picture).</summary>
    public Vector2 GiftsFlyItemTargetTransformPositionScreenSpace => ScreenPositionOf(_giftsFlyItemTargetTransform);

    // The bound configuration keeps a real queue (the no-op kind has no list to append to).
    private bool HasBoundQueue => _currentGameboardGiftsConfig?.GiftsState?.giftConfigIds != null;

    protected override void AwakeInstance() => RegisterBoardItems();

    // The catalogue's board items go through the registrar into the gift queue (once per run).
    private static void RegisterBoardItems()
    {
        if (ItemsFactoryControllerScript.Instance?._gameboardItemsTransactionProcessor is { } processor)
            GameboardItemsTransactionProcessor.EnsureRegistered(processor);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        _subscribedPopup = BrewnixOpenGiftPopup.Instance;
        if (_subscribedPopup != null) _subscribedPopup.OnCloseEvent += SetupGiftImage;
    }

    protected override void DestroyInstance()
    {
        _completeSeq?.Kill();
        if (_subscribedPopup != null) _subscribedPopup.OnCloseEvent -= SetupGiftImage;
    }

    // ---- binding ----

    /// <summary>Binds the queue of the board <paramref name="gameboardId"/>; an unknown id keeps the previous binding.</summary>
    public void InitGiftsConfig(string gameboardId)
    {
        if (!GameboardGiftsConfigs.TryGetValue(gameboardId ?? "", out var config))
        {
            Logger.Log("GiftsControllerScript.InitGiftsConfig: No gifts config found for gameboard " + gameboardId, LogLevel.Error);
            return;
        }
        _currentGameboardGiftsConfig = config;
        RemoveUnsupportedGifts(config);
        _activeGifts = config.GiftsState?.giftConfigIds ?? new List<string>();
        SetButtonVisible(_activeGifts.Count > 0);
        SetupGiftImage();
    }

    private static void RemoveUnsupportedGifts(GameboardGiftsConfigBase config)
    {
        var ids = config.GiftsState?.giftConfigIds;
        // Without a catalogue nothing can be told apart; the queue stays as it is.
        if (ids == null || ItemsFactoryControllerScript.Instance is not { } factory) return;
        var removed = new List<string>();
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            if (factory.TryGetMergeItemById(ids[i], out _)) continue;
            removed.Insert(0, ids[i] ?? "");
            ids.RemoveAt(i);
        }
        ReportRemovedGifts(nameof(GiftsControllerScript), config, removed);
    }

    /// <summary>Saves a binding's clean-up and reports it, when anything was removed.</summary>
    internal static void ReportRemovedGifts(string owner, GameboardGiftsConfigBase config, List<string> removed)
    {
        if (removed.Count == 0) return;
        config.Save();
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "{0}.RemoveUnsupportedGifts: Removed {1} unsupported gifts: {2}",
            owner, removed.Count, string.Join(", ", removed)), LogLevel.Warning);
    }

    // ---- the queue ----

    /// <summary>
    /// Queues one board item wherever it is granted: through the scene's gift button when there is one, else (the
    /// cafe) on the first board that supports the item and keeps a queue, as <see cref="StoreGift(string?)"/> does.
    /// </summary>
    public static void Store(string? giftId)
    {
        if (Instance is { } gifts) gifts.StoreGift(giftId);
        else StoreGift(giftId, null);
    }

    /// <summary>
    /// Queues one board item: on the bound board when it supports the item and keeps a queue, else on the
    /// first other supporting board that keeps one. An item that no board with a queue supports is refused
    /// with an error (nothing stored, nothing reported as queued).
    /// </summary>
    public void StoreGift(string? giftId) => StoreGift(giftId, this);

    private static void StoreGift(string? giftId, GiftsControllerScript? button)
    {
        if (string.IsNullOrEmpty(giftId))
        {
            Logger.Log("GiftsControllerScript.StoreGift: giftId is null or empty", LogLevel.Error);
            return;
        }
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory == null || !factory.TryGetMergeItemById(giftId, out _))
        {
            Logger.Log("GiftsControllerScript.StoreGift: mergeItem is null for giftId " + giftId, LogLevel.Error);
            return;
        }
        var boards = factory.GetAllGameboardIdsThatSupportItemId(giftId);
        if (boards.Count == 0)
        {
            Logger.Log("GiftsControllerScript.StoreGift: No gameboards found that support gift " + giftId, LogLevel.Error);
            return;
        }

        int count;
        var bound = button?._currentGameboardGiftsConfig;
        if (button != null && bound != null && button.HasBoundQueue && boards.Contains(bound.GameboardId))
        {
            button._activeGifts.Add(giftId);
            bound.Save();
            button.SetButtonVisible(true);
            if (button._activeGifts.Count == 1) button.SetupGiftImage();
            button.SetupCount();
            count = button._activeGifts.Count;
        }
        else if (!TryStoreOnOtherBoard(giftId, boards, bound, out count))
        {
            Logger.Log("GiftsControllerScript.StoreGift: No gameboard with a gift queue supports gift " + giftId + "; it was not stored.", LogLevel.Error);
            return;
        }

        LogItemsQueue("AddedToQueue", giftId, count);
        OrdersLineGiftsHost.ScrollToStart();
        if (!IsGiftBox(giftId)) return;
        if (BrewnixOpenGiftPopup.Instance is { } popup) popup.ShowPopupWithDelay();
        else Logger.Log("GiftsControllerScript.StoreGift: no gift-opening popup in this scene; the gift box " + giftId + " stays queued until one opens it.", LogLevel.Warning);
    }

    // The first supporting board, other than a bound one without a queue, whose configuration keeps a queue.
    private static bool TryStoreOnOtherBoard(string giftId, List<string> boards, GameboardGiftsConfigBase? bound, out int count)
    {
        count = 0;
        foreach (var boardId in boards)
        {
            if (!GameboardGiftsConfigs.TryGetValue(boardId, out var config)) continue;
            if (ReferenceEquals(config, bound) && bound.GiftsState?.giftConfigIds == null) continue;
            var ids = config.GiftsState?.giftConfigIds;
            if (ids == null) continue;
            ids.Add(giftId);
            config.Save();
            count = ids.Count;
            return true;
        }
        return false;
    }

    /// <summary>Bound to the gift button: places the first queued item on the board (a gift box waits for its popup).</summary>
    public void GiftButtonClicked()
    {
        if (_activeGifts.Count == 0) return;
        var stepTask = TutorialControllerScript.Instance?.TryCompleteStep(GiftTutorialStep, true) ?? Task.CompletedTask;
        var head = HeadIndex();
        var id = _activeGifts[head];
        if (IsGiftBox(id)) return;
        if (!TryGrantGift(id, GiftsFlyItemTargetTransformPositionScreenSpace)) return;

        _activeGifts.RemoveAt(head);
        _currentGameboardGiftsConfig?.Save();
        if (_activeGifts.Count == 0) CompleteGiftsQueueStep(stepTask).Forget();

        _completeSeq?.Kill();
        LogItemsQueue("MovedToBoard", id, _activeGifts.Count);
        SetupGiftImage();
        SetupCount();
        if (_activeGifts.Count == 0) SetButtonVisible(false);
    }

    private static async Task CompleteGiftsQueueStep(Task giftStep)
    {
        await giftStep;
        if (TutorialControllerScript.Instance is { } tutorial) await tutorial.TryCompleteStep(GiftsQueueTutorialStep, true);
    }

    /// <summary>
    /// Places one <paramref name="itemId"/> on the board's first empty cell, jumping there from the screen
    /// point <paramref name="flyItemStartPosition"/>; with no empty cell shows the full-board message and
    /// answers false.
    /// </summary>
    public bool TryGrantGift(string itemId, Vector2 flyItemStartPosition)
    {
        var board = LevelDescriptionControllerScript.Instance;
        var cell = board?.GetEmptyHolder();
        if (board == null || cell == null)
        {
            TooltipBoardController.Instance?.ShowTooltip(board?.TopCenterMergeHolder, TooltipBoardType.FullBoard);
            return false;
        }
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory == null || !factory.TryGetMergeItemById(itemId, out var template))
        {
            Logger.Log("GiftsControllerScript.TryGrantGift: No gameboard item found for item ID " + itemId, LogLevel.Error);
            return false;
        }
        SoundEffectsManager.Instance?.PlayOkSound(true);
        var record = template.gameboardItemConfig.itemDto?.DeepCopy() ?? new GameboardItemDto(itemId);
        var created = factory.AddGameboardItemConfigToHolder(null, record, cell);
        if (created?.GameboardItem is not { } item) return false;

        item.Transform.Position = ScreenToWorld(flyItemStartPosition, item.Transform.Position);
        item.RenderAboveGameboard(true);
        item.Transform.DoLocalJump(Vector2.Zero, GrantJumpPower, 1, GrantJumpSeconds)
            .SetLink(item.SceneObject)
            .OnComplete(() => item.RenderAboveGameboard(false));
        return true;
    }

    // ---- the button's picture ----

    /// <summary>Shows the first queued item's picture with its touch bounce, and the count; hides the button when nothing waits.</summary>
    public void SetupGiftImage()
    {
        if (_activeGifts.Count == 0)
        {
            SetButtonVisible(false);
            return;
        }
        if (giftImage != null) _completeSeq = GiftTileLook.ShowPicture(giftImage, _activeGifts[HeadIndex()], _completeSeq);
        SetupCount();
    }

    // The first queued item that can be placed: gift boxes are the gift-opening popup's, so one that cannot
    // be opened yet does not hold up the items behind it. With boxes only, the first box.
    private int HeadIndex()
    {
        for (var i = 0; i < _activeGifts.Count; i++)
            if (!IsGiftBox(_activeGifts[i])) return i;
        return 0;
    }

    private static bool IsGiftBox(string id) => GiftBoxes.IsGiftBox(id);

    private void SetupCount()
    {
        countImage?.SetActive(_activeGifts.Count > 1);
        if (countTxt != null) countTxt.Text = _activeGifts.Count.ToString(CultureInfo.InvariantCulture);
    }

    private void SetButtonVisible(bool visible) => giftBtn?.SetActive(visible);

    // ---- helpers ----

    private static void LogItemsQueue(string type, string itemId, int count) =>
        AnalyticsUtils.LogGameboardEvent(AnalyticsEventName.ItemsQueue, new[]
        {
            new AnalyticsParameter(AnalyticsParameterName.Type, type),
            new AnalyticsParameter(AnalyticsParameterName.Item, itemId),
            new AnalyticsParameter(AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(itemId)),
            new AnalyticsParameter(AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(itemId)),
            new AnalyticsParameter(AnalyticsParameterName.Count, count),
        });

    /// <summary>The screen position of a UI element (its canvas's world position seen through its camera).</summary>
    internal static Vector2 ScreenPositionOf(UIRect? rect)
    {
        if (rect == null || rect.IsDestroyed) return Vector2.Zero;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.CanvasWorldToScreen(rect.Transform.Position) : rect.Transform.Position;
    }

    private static Vector2 ScreenToWorld(Vector2 screen, Vector2 fallback) =>
        Camera2D.Main is { } camera ? camera.ScreenToWorldPoint(screen) : fallback;
}
