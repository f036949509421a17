using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Brewnix.Configs;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The item catalogue of the open scene: resolves item ids to their merge line through the id's first two
/// characters, finds templates by id and by level (a line's next line continues it), and tells which boards
/// support an item. Templates and their records are the catalogue's own and must not be changed.
/// One instance; a second one builds its maps and then destroys its own scene object.
/// </summary>
public class ItemsFactoryControllerScript : SceneBehaviour
{
    public string _mainGameboardId = "main";

    /// <summary>Gives the catalogue assets; set in the scene.</summary>
    public GameboardItemsTransactionProcessor _gameboardItemsTransactionProcessor = new();

    private readonly Dictionary<string, MergeSequenceType> _mergeSequenceIdMap = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, HashSet<MergeSequenceType>> _gameboardIdToMergeSequenceTypeMap = new(StringComparer.Ordinal);
    private readonly Dictionary<MergeSequenceType, ItemFactoryMergeSequence> _mergeSequenceTypeToMergeSequenceMap = new();
    private GameboardStateDto? _gameboardState;
    private bool _initialized;

    public static ItemsFactoryControllerScript? Instance => SingleInstance<ItemsFactoryControllerScript>.Instance;

    public string MainGameboardId => _mainGameboardId;

    /// <summary>Every line of every board (a later catalogue's line of a type replaces an earlier one).</summary>
    public IEnumerable<ItemFactoryMergeSequence> AllMergeSequences
    {
        get
        {
            InitializeMaps();
            return _mergeSequenceTypeToMergeSequenceMap.Values;
        }
    }

    /// <summary>The board state that new cell records are appended to.</summary>
    public GameboardStateDto? GameboardState => _gameboardState;

    protected override void Awake()
    {
        InitializeMaps();
        SingleInstance<ItemsFactoryControllerScript>.TryClaim(this);
    }

    protected override void OnDestroy()
    {
        SingleInstance<ItemsFactoryControllerScript>.Release(this);
    }

    /// <summary>Builds the code, line and board maps once.</summary>
    public void InitializeMaps()
    {
        if (_initialized) return;
        foreach (var member in typeof(MergeSequenceType).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var type = (MergeSequenceType)member.GetValue(null)!;
            _mergeSequenceIdMap[EnumUtils.GetEnumDescription(type)] = type;
        }
        foreach (var asset in _gameboardItemsTransactionProcessor.GetItemFactoryConfigs())
        {
            if (asset == null) continue;
            foreach (var chain in asset.MergeSequencesItems ?? Array.Empty<ItemFactoryMergeSequence>())
            {
                if (chain == null) continue;
                _mergeSequenceTypeToMergeSequenceMap[chain.sequenceType] = chain;
                var boardId = asset.GameboardId ?? "";
                if (!_gameboardIdToMergeSequenceTypeMap.TryGetValue(boardId, out var types))
                    _gameboardIdToMergeSequenceTypeMap[boardId] = types = new HashSet<MergeSequenceType>();
                types.Add(chain.sequenceType);
            }
        }
        _initialized = true;
    }

    /// <summary>The line of the id's two-character code; None for a short id or an unknown code.</summary>
    public MergeSequenceType GetSequenceTypeByItemId(string? id)
    {
        InitializeMaps();
        var code = StringUtils.GetFirstTwoCharacters(id);
        return code.Length == 2 && _mergeSequenceIdMap.TryGetValue(code, out var type) ? type : MergeSequenceType.None;
    }

    public ItemFactoryMergeSequence? GetItemFactoryMergeSequence(MergeSequenceType type)
    {
        InitializeMaps();
        return _mergeSequenceTypeToMergeSequenceMap.GetValueOrDefault(type);
    }

    public List<MergeItemTemplate>? GetMergeSequenceBySequenceType(MergeSequenceType type) => GetItemFactoryMergeSequence(type)?.mergeSequencesItems;

    public List<MergeItemTemplate>? GetMergeSequenceByItemId(string? id) => GetMergeSequenceBySequenceType(GetSequenceTypeByItemId(id));

    public bool TryGetMergeItemById(string? id, [NotNullWhen(true)] out MergeItemTemplate? template)
    {
        template = null;
        var line = GetMergeSequenceByItemId(id);
        if (line == null) return false;
        template = line.FirstOrDefault(item => item?.mergeItemConfig != null && string.Equals(item.mergeItemConfig.itemId, id, StringComparison.Ordinal));
        return template != null;
    }

    public MergeItemTemplate? GetMergeItemById(string? id)
    {
        if (TryGetMergeItemById(id, out var template)) return template;
        Logger.Log("ItemsFactoryControllerScript.GetMergeItemById: Merge item with ID '" + id + "' not found.", LogLevel.Debug);
        return null;
    }

    /// <summary>
    /// The template of a level of a line. Past the line's end, the level continues into the line's next line
    /// (counting every template of this line, tutorial variants included); none past that.
    /// </summary>
    public MergeItemTemplate? GetMergeItemByPlaceIndex(MergeSequenceType type, int level)
    {
        var chain = GetItemFactoryMergeSequence(type);
        if (chain == null) return null;
        var found = FirstAtLevel(chain, level);
        if (found != null || chain.nextSequenceType == MergeSequenceType.None) return found;
        var next = GetItemFactoryMergeSequence(chain.nextSequenceType);
        return next == null ? null : FirstAtLevel(next, level - chain.mergeSequencesItems.Count);
    }

    /// <summary>The item record of the template at that level, or none; the merge asks it for the next level.</summary>
    public GameboardItemDto? CheckMergeItemByPlaceIndex(MergeSequenceType type, int level) =>
        GetMergeItemByPlaceIndex(type, level)?.gameboardItemConfig?.itemDto;

    /// <summary>
    /// The item record of the level after the id's, or none when the id is not in its line. The id must start
    /// with a known code.
    /// </summary>
    public GameboardItemDto? CheckMergeItemByItemId(string id)
    {
        var type = GetSequenceTypeByItemId(id);
        if (type == MergeSequenceType.None)
            throw new ArgumentException($"Item id '{id}' does not start with the code of a merge line.", nameof(id));
        if (!TryGetMergeItemById(id, out var template)) return null;
        return CheckMergeItemByPlaceIndex(type, template.mergeItemConfig.sequencePlaceIndex + 1);
    }

    public IItemFactoryConfig? GetItemFactoryConfigByGameboardId(string boardId)
    {
        InitializeMaps();
        return _gameboardItemsTransactionProcessor.GetItemFactoryConfigs()
            .FirstOrDefault(asset => asset != null && string.Equals(asset.GameboardId, boardId, StringComparison.Ordinal));
    }

    /// <summary>The boards whose catalogue has the item's line, the main board first.</summary>
    public List<string> GetAllGameboardIdsThatSupportItemId(string? itemId)
    {
        var type = GetSequenceTypeByItemId(itemId);
        var boards = new List<string>();
        foreach (var (boardId, types) in _gameboardIdToMergeSequenceTypeMap)
        {
            if (!types.Contains(type)) continue;
            if (string.Equals(boardId, _mainGameboardId, StringComparison.Ordinal)) boards.Insert(0, boardId);
            else boards.Add(boardId);
        }
        return boards;
    }

    public void InitConfig(GameboardStateDto? gameboardState) => _gameboardState = gameboardState;

    /// <summary>A new item of the id's template under <paramref name="parent"/>; none (with an error) for an unknown id.</summary>
    public MergeItemControllerScript? CreateMergeItemById(SceneObject parent, string? id)
    {
        var template = GetMergeItemById(id);
        if (template == null)
        {
            EngineConsole.LogError($"ItemsFactoryControllerScript.CreateMergeItemById: no item with ID '{id}' in the catalogue; nothing was created.");
            return null;
        }
        return BoardItemPrefabs.Instantiate(template, parent);
    }

    /// <summary>
    /// Places a new item in <paramref name="holder"/>: made from the template of <paramref name="config"/>'s id and holding
    /// that record (not a copy), bound to <paramref name="cellConfig"/> when restored from the saved board, else to a
    /// new cell record appended to the board state. A new, usable item is offered to the orders and reported as discovered.
    /// </summary>
    public MergeItemControllerScript? AddGameboardItemConfigToHolder(GameboardCellDto? cellConfig, GameboardItemDto config, MergeHolderControllerScript holder)
    {
        var parent = holder.itemHolder ?? holder.SceneObject;
        var created = CreateMergeItemById(parent, config.itemConfigId);
        var item = created?.GameboardItem;
        if (created == null || item == null) return null;
        item.gameboardItemConfig.itemDto = config;
        item.holderController = holder;
        item.InitCellConfig(_gameboardState, cellConfig);
        item.UpdateWithConfig();
        if (!holder.IsCellBlocked() && !config.IsLockedOrBlocked)
        {
            Brewnix.Orders.OrdersLineControllerScript.Instance?.TryAddItemToOrders(item);
            Brewnix.WeeklyEvents.WeeklyEventsPopupController.Instance?.TryAddItemToOrders(item);
            var board = LevelDescriptionControllerScript.Instance;
            if (cellConfig == null && (board == null || board.CanCurrentGameboardUnlockNewItems))
                Brewnix.Economy.UnlockItemsController.Instance?.AddToUnlockedItem(config.itemConfigId);
        }
        created.GetComponent<SpawnItemControllerScript>()?.InitSpawnDto(cellConfig);
        created.GetComponent<BubbleItemController>()?.InitSpawnDto(cellConfig);
        holder.GameboardItem = item;
        return created;
    }

    private static MergeItemTemplate? FirstAtLevel(ItemFactoryMergeSequence chain, int level) =>
        chain.mergeSequencesItems?.FirstOrDefault(item => item?.mergeItemConfig != null && item.mergeItemConfig.sequencePlaceIndex == level);
}
