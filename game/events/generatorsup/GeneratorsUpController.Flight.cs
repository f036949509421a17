using System.Numerics;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.GeneratorsUp;

public partial class GeneratorsUpController
{
    /// <summary>Seconds from the start of a flight to the tooltip and the squash over the generator.</summary>
    public const float TooltipDelay = 0.9f;

    /// <summary>Seconds the tooltip shows before the experience is applied (3.4 s after the flight started).</summary>
    public const float ApplyDelay = 2.5f;

    // Lines whose waiting experience found no generator, reported once until they find one.
    private readonly HashSet<string> _reportedUnmatched = new(StringComparer.Ordinal);

    /// <summary>
    /// One flight run over a copy of the pending list: entries of lines this board lacks wait; duplicate
    /// generators of a line are repaired into experience; each entry with a generator on the board flies
    /// there, shows the tooltip and is applied 3.4 s later; entries of a stored generator are applied to the
    /// stored record at once; entries with neither wait for a later run. Ends when the board flights are done.
    /// </summary>
    public async Task FlyXpItemsToGenerators()
    {
        var pending = PendingList();
        var board = LevelDescriptionControllerScript.Instance;
        var factory = ItemsFactoryControllerScript.Instance;
        if (pending is not { Count: > 0 } || board == null || factory == null) return;
        var work = pending.ToList();

        // Lines that this board's catalogue does not hold stay pending for a board that does.
        for (var i = work.Count - 1; i >= 0; i--)
        {
            var id = work[i]?.configId;
            if (id == null || !factory.GetAllGameboardIdsThatSupportItemId(GeneratorIdOf(ShortNameOf(id), 1)).Contains(board.GameboardId)) work.RemoveAt(i);
        }
        if (work.Count == 0) return;

        var shortNames = work.Select(e => ShortNameOf(e.configId!)).ToHashSet(StringComparer.Ordinal);
        var targets = FindTargetsRepairingDuplicates(board, shortNames);

        var start = GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace
                    ?? BalanceControllerScript.Instance?.LevelScreenPosition ?? Vector2.Zero;
        var animation = Tween.Sequence();
        var flying = false;

        var matched = new List<GeneratorsUpItemDto>();
        foreach (var entry in work)
        {
            if (!targets.TryGetValue(ShortNameOf(entry.configId!), out var target) || !IsAlive(target) || target.spawnItemController == null) continue;
            matched.Add(entry);
            if (GetNextLevelItem(target) == null)
            {
                RemovePending(entry);
                continue;
            }
            flying = true;
            FlyIcon(entry.configId!, start, ScreenPointOf(target), entry.xp);
            _ = animation.Insert(0f, GeneratorSequence(target, entry));
        }
        work.RemoveAll(matched.Contains);

        var stored = ApplyToStorage(board, factory, work, shortNames, start);
        flying |= stored.Count > 0;
        work.RemoveAll(stored.Contains);

        foreach (var entry in work)
        {
            // Kept pending: the line's generator may come back to the board or the storage (a gift, a later board).
            if (_reportedUnmatched.Add(entry.configId!))
                Logger.Log("GeneratorsUpItem with configId " + entry.configId + " did not match generator on the gameboard or in storage; it stays pending.", LogLevel.Debug);
        }
        foreach (var entry in matched.Concat(stored)) _reportedUnmatched.Remove(entry.configId!);

        if (flying) _ = animation.PrependCallback(() => BrewnixSoundEffectsManager.Instance?.PlayShimmerSound(false));
        SaveManager.Instance?.SaveGeneratorsUpState();
        SaveStorage();
        if (animation.Duration() <= 0f)
        {
            animation.Kill();
            return;
        }
        await Frames.WaitWhile(() => animation.IsActive && animation.IsPlaying, DestroyCancellationToken);
    }

    /// <summary>
    /// Applies experience to a generator that received it: while the total reaches the requirement of its
    /// level and a next level exists it rises (leftover kept), and a raised generator is rebuilt in its cell
    /// and celebrated by the level-up popup. A generator that left the board meanwhile keeps the entry pending.
    /// </summary>
    public void UpdateGeneratorWithXp(SpawnItemControllerScript? spawnController, GameboardItemComponent? gameboardItemComponent, GeneratorsUpItemDto generatorsUpItem)
    {
        if (gameboardItemComponent == null || !IsAlive(gameboardItemComponent) || gameboardItemComponent.holderController == null)
        {
            Logger.Log("UpdateGeneratorWithXp called with null gameboardItemComponent for " + generatorsUpItem.configId
                       + ", likely due to scene change; aborting and waiting until next visit to appropriate scene.", LogLevel.Warning);
            return;
        }
        // The experience spent, the raised generator on the board and the items it unlocks land together.
        using var group = SaveGroup.Begin();
        var spawn = spawnController ?? gameboardItemComponent.spawnItemController;
        var record = spawn?.spawnItemConfig.spawnDto;
        var total = (record?.xp ?? 0) + generatorsUpItem.xp;
        var factory = ItemsFactoryControllerScript.Instance;
        var current = factory?.GetMergeItemById(gameboardItemComponent.ItemId);
        var reached = new List<string>();
        if (current != null && spawn != null)
        {
            var need = spawn.spawnItemConfig.XpRequirements;
            // A level without a requirement is not one experience can leave.
            while (need > 0 && total >= need && GetNextLevelItem(current) is { ItemId: { } nextId } next)
            {
                current = next;
                reached.Add(nextId);
                total -= need;
                need = next.spawnItemConfig?.XpRequirements ?? 0;
            }
        }

        if (reached.Count > 0)
        {
            var cell = gameboardItemComponent.holderController;
            var oldId = gameboardItemComponent.ItemId;
            // The new level keeps the old one's blocked and locked state: experience never unlocks an item.
            var oldRecord = gameboardItemComponent.ItemDto;
            var raisedRecord = new GameboardItemDto(current!.ItemId, oldRecord?.blocked ?? false, oldRecord?.locked ?? false);
            RemoveGenerator(gameboardItemComponent);
            var created = factory!.AddGameboardItemConfigToHolder(null, raisedRecord, cell!)?.GameboardItem;
            if (created?.spawnItemController?.spawnItemConfig.spawnDto is { } newRecord) newRecord.xp = total;
            if (created != null) ParticlesFactoryControllerScript.Instance?.AddItemCreated(created, false);
            UpdateCachedXpSprite(generatorsUpItem.configId!);
            if (GeneratorsUpCompletedPopup.Instance is { } popup)
            {
                popup.PreSetupPopup(oldId, current!.ItemId!);
                PopupManagerController.Instance?.ShowPopup(popup, true);
            }
        }
        else if (record != null) record.xp = total;

        RemovePending(generatorsUpItem);
        foreach (var id in reached) UnlockItemsController.Instance?.AddToUnlockedItem(id);
        var save = SaveManager.Instance;
        save?.SaveUnlockedState();
        save?.SaveGeneratorsUpState();
        LevelDescriptionControllerScript.Instance?.SaveCurrentGameboardState();
    }

    /// <summary>The catalogue's next level of the item's line; none at the line's end.</summary>
    public MergeItemTemplate? GetNextLevelItem(GameboardItemComponent item) =>
        item.mergeItemComponent is { } merge ? NextOf(merge.mergeItemConfig.sequenceName, merge.mergeItemConfig.sequencePlaceIndex) : null;

    /// <summary>The catalogue's next level after a template; none at the line's end.</summary>
    public MergeItemTemplate? GetNextLevelItem(MergeItemTemplate item) => NextOf(item.mergeItemConfig.sequenceName, item.mergeItemConfig.sequencePlaceIndex);

    /// <summary>Takes a generator off the board without animation and closes the item panel when it showed it.</summary>
    public void RemoveGenerator(GameboardItemComponent gameboardItemComponent)
    {
        gameboardItemComponent.RemoveFromGame(false);
        DescriptionControllerScript.Instance?.HideDescriptionIfNullOrMatchesItem(gameboardItemComponent);
    }

    /// <summary>The squash and stretch of a generator receiving experience.</summary>
    public Sequence? ShowGeneratorUpAnimation(SpawnItemControllerScript? spawnController)
    {
        if (spawnController == null || spawnController.IsDestroyed) return null;
        var t = spawnController.Transform;
        t.DoKill();
        return Tween.Sequence()
            .Append(t.DoScale(new Vector2(1.2f, 0.8f), 0.3f))
            .Append(t.DoScale(new Vector2(0.9f, 1.1f), 0.2f))
            .Append(t.DoScale(new Vector2(1.2f, 0.8f), 0.3f))
            .Append(t.DoScale(new Vector2(0.9f, 1.1f), 0.2f))
            .Append(t.DoScale(new Vector2(1.1f, 0.9f), 0.15f))
            .Append(t.DoScale(Vector2.One, 0.2f))
            .SetLink(spawnController.SceneObject);
    }

    // The first item of each line on the board (cell order) is its target; a further one is a duplicate:
    // the lower level (on a tie the later cell) leaves the board and becomes experience of the line.
    private Dictionary<string, GameboardItemComponent> FindTargetsRepairingDuplicates(LevelDescriptionControllerScript board, HashSet<string> shortNames)
    {
        var targets = new Dictionary<string, GameboardItemComponent>(StringComparer.Ordinal);
        var repaired = false;
        foreach (var cell in board.mergeHolders)
        {
            var item = cell?.GameboardItem;
            if (item == null || !IsAlive(item) || item.ItemId.Length < ShortNameLength) continue;
            var shortName = ShortNameOf(item.ItemId);
            if (!shortNames.Contains(shortName)) continue;
            if (!targets.TryGetValue(shortName, out var target))
            {
                targets[shortName] = item;
                continue;
            }
            Logger.Log(string.Format("Duplicate generator on gameboard with short name {0}: {1} in {2} and {3} in {4}",
                shortName, target.ItemId, CellIndexOf(target), item.ItemId, CellIndexOf(item)), LogLevel.Warning);
            var removed = LevelOf(target) < LevelOf(item) ? target : item;
            targets[shortName] = removed == target ? item : target;
            var xp = DuplicateXp(LevelOf(removed));
            Logger.Log(string.Format("Removing duplicate generator: {0} in {1} and converting to {2} XP.", removed.ItemId, CellIndexOf(removed), xp), LogLevel.Warning);
            RemoveGenerator(removed);
            AddGeneratorsXp(shortName + XpSuffix, xp);
            Logger.LogException(new GeneratorsUpControllerException("Duplicate generator found on gameboard with short name " + shortName + "."));
            repaired = true;
        }
        // The board is written with the experience, so a restart cannot bring the duplicate back beside it.
        if (repaired) board.SaveCurrentGameboardState();
        return targets;
    }

    /// <summary>What a duplicate of level <paramref name="level"/> is worth: 3 × 2^(level − 1) experience (capped at the integer range).</summary>
    public static int DuplicateXp(int level) => (int)Math.Min(int.MaxValue, 3L * (1L << Math.Clamp(level - 1, 0, 40)));

    // The entries of stored generators: each stored generator of a line takes that line's entries not yet
    // taken; their experience raises the stored record at once (none at the line's last level).
    private List<GeneratorsUpItemDto> ApplyToStorage(LevelDescriptionControllerScript board, ItemsFactoryControllerScript factory,
        List<GeneratorsUpItemDto> work, HashSet<string> shortNames, Vector2 start)
    {
        var taken = new List<GeneratorsUpItemDto>();
        if (work.Count == 0) return taken;
        foreach (var stored in board.StorageState?.itemsDtos ?? [])
        {
            var id = stored?.gameboardDto?.itemConfigId;
            if (id == null || id.Length < ShortNameLength || !shortNames.Contains(ShortNameOf(id))) continue;
            var shortName = ShortNameOf(id);
            foreach (var entry in work.Where(e => ShortNameOf(e.configId!) == shortName && !taken.Contains(e)).ToList())
            {
                taken.Add(entry);
                RemovePending(entry);
                var template = factory.GetMergeItemById(stored!.gameboardDto!.itemConfigId);
                if (template == null || GetNextLevelItem(template) == null) continue;
                FlyIcon(entry.configId!, start, StorageButtonPoint(), entry.xp);
                var record = stored.spawnDto ??= new SpawnItemDto { activated = true };
                var total = record.xp + entry.xp;
                var need = template.spawnItemConfig?.XpRequirements ?? 0;
                while (need > 0 && total >= need && GetNextLevelItem(template) is { } next)
                {
                    total -= need;
                    template = next;
                    need = next.spawnItemConfig?.XpRequirements ?? 0;
                }
                stored.gameboardDto.itemConfigId = template.ItemId;
                record.xp = GetNextLevelItem(template) == null ? 0 : total;
                UpdateCachedXpSprite(template.ItemId!);
            }
        }
        return taken;
    }

    // 0.9 s: tooltip and squash over the generator; 2.5 s later the tooltip goes and the experience is applied.
    private Sequence GeneratorSequence(GameboardItemComponent target, GeneratorsUpItemDto entry)
    {
        GeneratorUpTooltip? tooltip = null;
        var spawn = target.spawnItemController;
        return Tween.Sequence()
            .AppendInterval(TooltipDelay)
            .AppendCallback(() =>
            {
                if (!IsAlive(target)) return;
                tooltip = ShowTooltip(target, entry.xp);
                ShowGeneratorUpAnimation(spawn);
            })
            .AppendInterval(ApplyDelay)
            .AppendCallback(() =>
            {
                if (tooltip is { IsDestroyed: false }) tooltip.HideTooltip(0).Forget();
                UpdateGeneratorWithXp(spawn, IsAlive(target) ? target : null, entry);
            });
    }

    private GeneratorUpTooltip? ShowTooltip(GameboardItemComponent target, int addXp)
    {
        if (_generatorTooltipPrefab == null || target.spawnItemController is not { } spawn) return null;
        var tooltip = Tooltip.ShowTooltipInstance<GeneratorUpTooltip>(_generatorTooltipPrefab, target.Transform.Position, Camera2D.Main);
        tooltip.Configure(spawn, addXp);
        return tooltip;
    }

    // The experience item's icon flies from the start to the end point on the top bar's screen canvas.
    private static void FlyIcon(string configId, Vector2 from, Vector2 to, int amount)
    {
        if (BalanceControllerScript.Instance is not { } bar || amount <= 0) return;
        var view = bar.InstantiateFlyItemScreenSpace();
        // Smaller than a currency: up to twenty badges land on one board cell.
        view.WithScale = new Vector2(0.6f);
        var icon = new Prefab(configId, parent =>
        {
            var picture = InventoryRegistrar.GetSpriteOrPrefab(configId, 1, true);
            var obj = picture.SceneObject as SceneObject ?? PictureObject(configId, picture.Sprite as Sprite);
            obj.SetParent(parent, keepWorldPosition: false);
            return obj;
        });
        var flight = view.ShowFlyItem(icon, from, to, amount);
        var flyObject = view.SceneObject;
        flight.AppendCallback(() =>
        {
            if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
        });
    }

    private static SceneObject PictureObject(string name, Sprite? sprite)
    {
        var rect = UIRect.Create(name);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return rect.SceneObject;
    }

    private static void SaveStorage()
    {
        if (StoragePopupController.Instance is { } storage) storage.storagePopupConfig.SaveStorageState();
        else SaveManager.Instance?.SaveStorageState();
    }

    private static Vector2 StorageButtonPoint()
    {
        if (StorageButtonController.Instance is not { } button) return Vector2.Zero;
        var target = button.bagImage?.SceneObject ?? button.SceneObject;
        return GiftsControllerScript.ScreenPositionOf(target.GetComponent<UIRect>());
    }

    private static Vector2 ScreenPointOf(GameboardItemComponent item) =>
        Camera2D.Main is { } camera ? camera.WorldToScreenPoint(item.Transform.Position) : item.Transform.Position;

    private MergeItemTemplate? NextOf(Brewnix.Configs.MergeSequenceType line, int level) =>
        ItemsFactoryControllerScript.Instance?.GetMergeItemByPlaceIndex(line, level + 1);

    private static int LevelOf(GameboardItemComponent item) => item.mergeItemComponent?.mergeItemConfig.sequencePlaceIndex ?? 0;

    private static int CellIndexOf(GameboardItemComponent item) => item.holderController?.cellIndex ?? -1;

    private static bool IsAlive(GameboardItemComponent item) => !item.IsDestroyed && !item.SceneObject.IsDestroyPending;
}
