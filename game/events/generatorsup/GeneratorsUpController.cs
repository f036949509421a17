using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// Generators that level by collecting generator experience. Granted experience waits in the saved pending
/// list (one entry per experience item); whenever a board is open and no popup shows or waits, the tick flies
/// it to the line's generator on the board (or in the board's storage), shows the progress tooltip and, once
/// the generator's experience reaches its level's requirement, replaces it by the next level (several at
/// once when the experience suffices), keeping the leftover, and queues the level-up popup. It also converts
/// saves made before generator experience existed, once. One instance lives for the whole run.
/// </summary>
public partial class GeneratorsUpController : QuorvantaSceneBehaviour
{
    /// <summary>The first characters of an item id that name its generator line ("cm_mk" of "cm_mk_3").</summary>
    public const int ShortNameLength = 5;

    public const string XpSuffix = "_xp";

    /// <summary>The template of the progress tooltip over a generator.</summary>
    public Prefab? _generatorTooltipPrefab;

    /// <summary>The short names of the lines that level by experience; read by the migration.</summary>
    public string[] _generatorsWithXpUpgrade = [];

    /// <summary>Fragments of the ids of obsolete generators, which the migration deletes.</summary>
    public string[] _deleteGenerators = [];

    /// <summary>The migration's table: entry k − 1 is the experience from level k to level k + 1.</summary>
    public int[] _xpRequirments = [];

    // The generator each experience item now belongs to, and its picture; never saved.
    private readonly Dictionary<string, (string GeneratorId, Sprite? Sprite)> _cachedGeneratorsSprites = new(StringComparer.Ordinal);

    public static GeneratorsUpController? Instance => SingleInstance<GeneratorsUpController>.Instance;

    /// <summary>The line's short name: the id's first five characters (a shorter id is its own).</summary>
    public static string ShortNameOf(string id) => id.Length > ShortNameLength ? id[..ShortNameLength] : id;

    /// <summary>The experience item of the line of <paramref name="id"/> (a short name or any id of the line).</summary>
    public static string XpIdOf(string id) => ShortNameOf(id) + XpSuffix;

    /// <summary>The id of a level of a line: "cm_mk" and 3 give "cm_mk_3".</summary>
    public static string GeneratorIdOf(string shortName, int level) => string.Format("{0}_{1}", shortName, level);

    protected override void Awake() => SingleInstance<GeneratorsUpController>.TryClaim(this, InstanceLifetime.Persistent);

    protected override void OnDestroy() => SingleInstance<GeneratorsUpController>.Release(this);

    /// <summary>Adds experience to the entry of <paramref name="configId"/> (a new entry when there is none) and saves.</summary>
    public void AddGeneratorsXp(string configId, int xp)
    {
        var pending = PendingList();
        if (pending == null)
        {
            Logger.LogException(new GeneratorsUpControllerException("AddGeneratorsXp called before the saved game was loaded; " + xp + " XP of " + configId + " is lost."));
            return;
        }
        var entry = pending.FirstOrDefault(e => string.Equals(e?.configId, configId, StringComparison.Ordinal));
        if (entry != null) entry.xp += xp;
        else pending.Add(new GeneratorsUpItemDto { configId = configId, xp = xp });
        SaveManager.Instance?.SaveGeneratorsUpState();
    }

    /// <summary>The pending experience of the first entry of <paramref name="configId"/>; 0 without one.</summary>
    public int GeneratorsXpCount(string configId) =>
        PendingList()?.FirstOrDefault(e => string.Equals(e?.configId, configId, StringComparison.Ordinal))?.xp ?? 0;

    /// <summary>
    /// The generator that now collects the experience of <paramref name="itemId"/>'s line when that line levels
    /// by experience (its experience item is a known identifier); otherwise the id itself.
    /// </summary>
    public static string GetActualLevelGeneratorId(string itemId)
    {
        if (string.IsNullOrEmpty(itemId) || itemId.Length < ShortNameLength || Instance is not { } controller) return itemId;
        var xpId = XpIdOf(itemId);
        return InventoryRegistrar.Instance.IsValidIdentifierSync(xpId) ? controller.GetGeneratorForXp(xpId).GeneratorId : itemId;
    }

    /// <summary>The generator (and its picture) that the experience item belongs to: the cached pair, else a fresh look-up.</summary>
    public (string GeneratorId, Sprite? Sprite) GetGeneratorForXp(string xpId) =>
        _cachedGeneratorsSprites.TryGetValue(xpId, out var pair) ? pair : UpdateCachedXpSprite(xpId);

    /// <summary>The picture of the generator that the experience item belongs to.</summary>
    public Sprite? GetSpriteForGeneratorXp(string xpId) => GetGeneratorForXp(xpId).Sprite;

    /// <summary>
    /// Finds the line's generator again: the first of the open board's saved cells that holds an item of the
    /// line with a picture, else the first stored item of the line; either is remembered. Without one, the
    /// line's level-1 generator (not remembered).
    /// </summary>
    public (string GeneratorId, Sprite? Sprite) UpdateCachedXpSprite(string xpIdOrGeneratorId)
    {
        var shortName = ShortNameOf(xpIdOrGeneratorId);
        var key = shortName + XpSuffix;
        var board = LevelDescriptionControllerScript.Instance;
        foreach (var cell in board?.GameboardState?.cells ?? [])
        {
            var id = cell?.gameboardDto?.itemConfigId;
            if (id == null || !id.Contains(shortName, StringComparison.Ordinal)) continue;
            if (SpriteOf(id) is not { } sprite) continue;
            return _cachedGeneratorsSprites[key] = (id, sprite);
        }
        foreach (var stored in board?.StorageState?.itemsDtos ?? [])
        {
            var id = stored?.gameboardDto?.itemConfigId;
            if (id == null || !id.Contains(shortName, StringComparison.Ordinal)) continue;
            return _cachedGeneratorsSprites[key] = (id, SpriteOf(id));
        }
        var first = GeneratorIdOf(shortName, 1);
        return (first, SpriteOf(first));
    }

    /// <summary>
    /// While experience waits, the catalogue and an initialized board are there and no popup shows or waits:
    /// one flight run (the base skips ticks until it is over).
    /// </summary>
    protected override Task InternalUpdate()
    {
        if (PendingList() is not { Count: > 0 }) return Task.CompletedTask;
        if (ItemsFactoryControllerScript.Instance == null) return Task.CompletedTask;
        if (LevelDescriptionControllerScript.Instance is not { IsInitialized: true }) return Task.CompletedTask;
        if (PopupManagerController.Instance is { IsPopupShowingOrInQueue: true }) return Task.CompletedTask;
        return FlyXpItemsToGenerators();
    }

    private static Sprite? SpriteOf(string itemId) => InventoryRegistrar.GetSpriteOrPrefab(itemId, 1, true).Sprite as Sprite;

    // The saved pending list, made when the record or its list is missing; none before the save is loaded.
    private static List<GeneratorsUpItemDto>? PendingList()
    {
        var game = SaveManager.Instance?.gameState;
        if (game == null) return null;
        var state = game.generatorsUpState ??= GeneratorsUpStateDto.Default;
        return state.generatorsUpItems ??= new List<GeneratorsUpItemDto>();
    }

    private static void RemovePending(GeneratorsUpItemDto entry) => PendingList()?.Remove(entry);
}
