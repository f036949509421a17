using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// The separate gifts in the orders line: one stacked view per item bought in an offer, right behind the
/// gift button, each tap placing one item. Gift-box entries are left to the gift-opening popup.
/// </summary>
public class SeparateGiftsLineControllerScript : SingleInstanceBehaviour<SeparateGiftsLineControllerScript>
{
    /// <summary>The orders line's content, parent of the views.</summary>
    public SceneObject? lineContent;
    public UIRect? layoutRectTransform;
    public ScrollView? scrollRect;
    public Prefab? separateGiftPrefab;

    private readonly List<SeparateGiftControllerScript> _activeSeparateGifts = new();
    private GameboardGiftsConfigBase? _currentGameboardGiftsConfig;

    private static Dictionary<string, GameboardGiftsConfigBase>? _gameboardGiftsConfigs;

    static SeparateGiftsLineControllerScript() => StaticState.OnReset(() => _gameboardGiftsConfigs = null);

    private static Dictionary<string, GameboardGiftsConfigBase> GameboardGiftsConfigs =>
        _gameboardGiftsConfigs ??= GameboardGiftsConfigLoader.LoadGameboardGiftsConfigs();

    /// <summary>The views still showing, in line order.</summary>
    public IReadOnlyList<SeparateGiftControllerScript> ActiveSeparateGifts
    {
        get
        {
            _activeSeparateGifts.RemoveAll(v => v.IsDestroyed || v.IsHiding);
            return _activeSeparateGifts;
        }
    }

    /// <summary>Binds the separate gifts of the board <paramref name="gameboardId"/> and builds their views.</summary>
    public void InitConfig(string gameboardId)
    {
        if (!GameboardGiftsConfigs.TryGetValue(gameboardId ?? "", out var config))
        {
            Logger.Log("SeparateGiftsLineControllerScript.InitConfig: No gifts config found for gameboard " + gameboardId, LogLevel.Error);
            return;
        }
        _currentGameboardGiftsConfig = config;
        foreach (var view in _activeSeparateGifts)
            if (!view.IsDestroyed) SceneObject.Destroy(view.SceneObject);
        _activeSeparateGifts.Clear();

        var state = config.GiftsState;
        var entries = state?.separateGiftsItems;
        if (state == null || entries == null) return;
        RemoveUnsupportedGifts(config, entries);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.count < 1)
            {
                entries.RemoveAt(i);
                continue;
            }
            if (GiftBoxes.IsGiftBox(entry.configId)) continue;
            _activeSeparateGifts.Insert(0, CreateView(entry, state, config.Save));
        }
        MarkLayoutForRebuild();
    }

    private static void RemoveUnsupportedGifts(GameboardGiftsConfigBase config, List<SeparateGiftItemDto> entries)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        var removed = new List<string>();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry != null && !string.IsNullOrEmpty(entry.configId) && (factory == null || factory.TryGetMergeItemById(entry.configId, out _))) continue;
            removed.Insert(0, entry?.configId ?? "null");
            entries.RemoveAt(i);
        }
        GiftsControllerScript.ReportRemovedGifts(nameof(SeparateGiftsLineControllerScript), config, removed);
    }

    /// <summary>Shows an entry that the caller has already added to the board's separate gifts and saved.</summary>
    public void AddSeparateGift(SeparateGiftItemDto? separateGiftItemDto)
    {
        if (separateGiftItemDto == null || string.IsNullOrEmpty(separateGiftItemDto.configId)
            || ItemsFactoryControllerScript.Instance?.TryGetMergeItemById(separateGiftItemDto.configId, out _) != true)
        {
            Logger.Log("SeparateGiftsLineControllerScript.AddSeparateGift: unknown separate gift " + (separateGiftItemDto?.configId ?? "null"), LogLevel.Error);
            return;
        }
        if (GiftBoxes.IsGiftBox(separateGiftItemDto.configId))
        {
            // Without a gift-opening popup here the box waits in the saved list for a scene that has one.
            BrewnixOpenGiftPopup.Instance?.ShowPopupWithDelay();
            return;
        }
        var config = _currentGameboardGiftsConfig;
        var state = config?.GiftsState;
        if (config == null || state == null)
        {
            Logger.Log("SeparateGiftsLineControllerScript.AddSeparateGift: no board is bound for " + separateGiftItemDto.configId, LogLevel.Error);
            return;
        }
        _activeSeparateGifts.Add(CreateView(separateGiftItemDto, state, config.Save));
        MarkLayoutForRebuild();
        OrdersLineGiftsHost.ScrollToStart();
    }

    /// <summary>Moves the views into another line content, right behind its first element.</summary>
    internal void MoveTo(SceneObject content, ScrollView? scroll)
    {
        lineContent = content;
        layoutRectTransform = UIRect.Of(content);
        scrollRect = scroll;
        var index = 1;
        foreach (var view in ActiveSeparateGifts)
        {
            view.SceneObject.SetParent(content, keepWorldPosition: false);
            view.SceneObject.SetSiblingIndex(index++);
        }
        MarkLayoutForRebuild();
    }

    // A view behind the line's first element (the gift button); views made last to first end up in list order.
    private SeparateGiftControllerScript CreateView(SeparateGiftItemDto entry, GiftsStateDto state, Action save)
    {
        var template = separateGiftPrefab ?? SeparateGiftControllerScript.Template();
        var view = SceneObject.Instantiate<SeparateGiftControllerScript>(template, lineContent ?? SceneObject);
        view.SceneObject.SetSiblingIndex(1);
        view.SetupConfig(entry, state, save);
        return view;
    }

    private void MarkLayoutForRebuild() => LayoutRebuilder.MarkLayoutForRebuild(layoutRectTransform);
}
