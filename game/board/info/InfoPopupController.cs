/*
 * Shows one item at a time in a popup that is set up first and opened afterwards. SetupPopup
 * stores the item and its records and, the first time, builds the caches that tell which
 * generators produce what; CanShowPopup refuses until an item is stored. ShowPopup then fills the
 * shared parts and the merge line, and branches to ShowGenerator or ShowProducers for the lower
 * panel. The generator ids gathered by ShowProducers outlive the closing, so
 * ShowProducedByGenerators can still hand them to the board.
 */
using System.Numerics;
using Brewnix.Economy;
using Brewnix.GeneratorsUp;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The item information popup: the item's name and picture, its whole merge line with undiscovered
/// levels locked, and what a generator produces (with its generators-up progress) or which generators
/// produce the item. It opens over other popups; a button closes it and makes the board point at those
/// generators. Opening it on a usable item counts the item as discovered.
/// </summary>
public class InfoPopupController : PopupControllerBase
{
    public const string CLOSE_POPUP_TUTORIAL_STEP_NAME = "close_order_info";
    /// <summary>
    /// How far the merge panel moves down to make room for the progress strip of a generator.
    /// </summary>
    public const float GeneratorsUpShift = 50f;

    public SceneObject? content;
    public Label? nameTxt;
    public Image? choosenItemImage;
    public SceneObject? spawnPanel;
    public ProgressBar? progressImage;
    public Label? progressTxt;
    public SceneObject? generatorUpHolder;
    public SceneObject? mergePanel;
    public InfoMergeItemController[] mergeItemControllers = [];
    public SceneObject? producesPanel;
    public InfoMergeItemController[] producesItemControllers = [];
    public SceneObject? producedByPanel;
    public InfoMergeItemController[] producedByItemControllers = [];

    private MergeItemTemplate? _showItem;
    /// <summary>
    /// Record of the shown item, or null for a plain catalogue item; ShowPopup then falls back to
    /// the template's own record.
    /// </summary>
    private GameboardItemDto? _showRecord;
    private SpawnItemDto? _showSpawnRecord;
    private List<DataAssetItemFactoryConfig>? _loadedItemFactoryConfigs;
    /// <summary>
    /// Null until the first SetupPopup, which uses that as the sign that both lists still have to
    /// be built.
    /// </summary>
    private List<ItemRelationshipCache>? _loadedItemRelationshipCaches;
    /// <summary>
    /// Resting place of the merge panel, from which each opening computes its position; a near-zero
    /// value means it has not been read yet.
    /// </summary>
    private Vector2 _defaultPositionMergePanel;
    private readonly List<string> _producedByGeneratorsIds = new();
    private readonly FadingPopupContent _fade = new();

    public static InfoPopupController? Instance => SingleInstance<InfoPopupController>.Instance;

    /// <summary>The generators found for the shown item at the last opening.</summary>
    public IReadOnlyList<string> ProducedByGeneratorsIds => _producedByGeneratorsIds;

    public MergeItemTemplate? ShownItem => _showItem;

    protected override void Awake() => SingleInstance<InfoPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<InfoPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() => _showItem != null;

    /// <summary>Sets a board item to show (its record and, for a generator, its generator record).</summary>
    public void SetupPopup(GameboardItemComponent newItem)
    {
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(newItem.ItemId);
        if (template != null) SetupPopup(template, newItem.ItemDto, newItem.spawnItemController?.spawnItemConfig.spawnDto);
    }

    /// <summary>
    /// Sets a catalogue item to show: with its record when it stands somewhere (a stored item), and with the
    /// generator record the generators-up progress reads instead of the template's own.
    /// </summary>
    public void SetupPopup(MergeItemTemplate newItem, GameboardItemDto? record = null, SpawnItemDto? spawnRecord = null)
    {
        // The three are replaced together, and an omitted record becomes null, so a record of the
        // item shown before can't be paired with the new one.
        _showItem = newItem;
        _showRecord = record;
        _showSpawnRecord = spawnRecord;
        // Read before any opening can shift the panel; taking it again while shifted would move
        // the panel further down each time.
        if (mergePanel != null && _defaultPositionMergePanel.LengthSquared() < 0.0000000001f)
            _defaultPositionMergePanel = mergePanel.Transform.LocalPosition;
        if (_loadedItemRelationshipCaches != null) return;
        _loadedItemFactoryConfigs = ItemFactoryConfigsHolder.Instance?.ItemFactoryConfigs.ToList() ?? new List<DataAssetItemFactoryConfig>();
        _loadedItemRelationshipCaches = _loadedItemFactoryConfigs.Select(c => new ItemRelationshipCache(c, null, int.MaxValue)).ToList();
    }

    public override void ShowPopup()
    {
        var item = _showItem;
        if (item == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        var id = item.ItemId ?? "";
        var record = _showRecord ?? item.gameboardItemConfig.itemDto;
        // A missing, locked or blocked record leaves the discoveries alone. This comes before the
        // discovered list is read below, so an item seen for the first time can already count in
        // its own merge line.
        if (record is { IsLockedOrBlocked: false }) UnlockItemsController.Instance?.AddToUnlockedItem(id);
        if (nameTxt != null) nameTxt.Text = item.gameboardItemConfig.CopyWithRecord(new GameboardItemDto(id)).LocalizedItemName(Brewnix.Configs.GameboardItemConfig.LocalizedLevelDisplayType.Abbreviated, false);
        if (choosenItemImage != null) choosenItemImage.Sprite = BoardArt.Picture(item.sprite);
        var discovered = UnlockItemsController.Instance?.GetUnlockedItemsFromItemSequence(id);
        // Undoes the shift a generator may have left behind; ShowGenerator applies it again when
        // it shows progress.
        if (mergePanel != null) mergePanel.Transform.LocalPosition = _defaultPositionMergePanel;
        // Cleared here because ShowGenerator doesn't touch the list, which would otherwise keep
        // the producers of the item shown before.
        _producedByGeneratorsIds.Clear();
        FillMergeLine(item, discovered);
        if (item.IsGenerator) ShowGenerator(item);
        else ShowProducers(id);
        _fade.Show(content);
    }

    public override void ClosePopup()
    {
        // The manager closes the popup from the callback given to the fade, so a second tap while
        // it is hiding must not start another one.
        if (_fade.IsHiding) return;
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void CloseBtnClicked()
    {
        // The result is discarded: closing goes ahead whether or not a tutorial step was
        // completed.
        _ = TutorialControllerScript.Instance?.TryCompleteStep(CLOSE_POPUP_TUTORIAL_STEP_NAME, true);
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    /// <summary>Closes, and lets the board make the generators of the shown item hop.</summary>
    public void ShowProducedByGenerators()
    {
        CloseBtnClicked();
        // ClosePopup leaves the list filled; it is emptied at the next ShowPopup. The board
        // receives this same list, not a copy.
        if (_producedByGeneratorsIds.Count > 0) LevelDescriptionControllerScript.Instance?.ShowAvailableGenerators(_producedByGeneratorsIds);
    }

    // Each level once, in catalogue order, tutorial variants left out; the shown item pictures its own level.
    private void FillMergeLine(MergeItemTemplate item, List<string>? discovered)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        var line = factory?.GetMergeSequenceByItemId(item.ItemId) ?? new List<MergeItemTemplate>();
        // Starting below 0 lets a line that begins at level 0 keep its first entry.
        var lastLevel = -1;
        var filled = 0;
        foreach (var entry in line)
        {
            if (filled >= mergeItemControllers.Length) break;
            var template = entry?.ItemId == null ? null : factory!.GetMergeItemById(entry.ItemId);
            if (template?.ItemId == null) continue;
            var level = template.mergeItemConfig.sequencePlaceIndex;
            // Skipping levels not above the last one drops duplicates, and relies on the line
            // coming in rising order: levels 1, 2, 2, 3 fill three slots.
            if (template.ItemId.Contains("tutorial", StringComparison.Ordinal) || level <= lastLevel) continue;
            lastLevel = level;
            var sameLevel = line.Where(t => t?.mergeItemConfig.sequencePlaceIndex == level).ToList();
            // When several entries share a level, the shown item takes the slot even if it is a
            // tutorial variant skipped above. That is why the suffix is removed for the lookup
            // below: x3_tutorial counts as discovered when x3 is.
            if (sameLevel.Count > 1 && sameLevel.FirstOrDefault(t => t.ItemId == item.ItemId) is { } shown) template = shown;
            var known = discovered != null && discovered.Contains(template.ItemId!.Replace("_tutorial", "", StringComparison.Ordinal));
            mergeItemControllers[filled++].Show(known, BoardArt.Picture(template.sprite), level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                template.ItemId == item.ItemId, true);
        }
        // Each slot was shown with an arrow to the next, and the last filled one has no next.
        if (filled > 0) mergeItemControllers[filled - 1].SetArrow(false);
        for (var i = filled; i < mergeItemControllers.Length; i++) mergeItemControllers[i].Hide();
    }

    private void ShowGenerator(MergeItemTemplate item)
    {
        producesPanel?.SetActive(true);
        producedByPanel?.SetActive(false);
        var spawn = item.spawnItemConfig!;
        // No result from CheckMergeItemByItemId also counts as the top, as does a missing factory;
        // the progress strip is then hidden.
        var atTop = item.gameboardItemConfig.IsMaxLevel
                    || ItemsFactoryControllerScript.Instance?.CheckMergeItemByItemId(item.ItemId!) == null;
        // A requirement of at least 1 also keeps the division below from dividing by zero.
        var showProgress = !atTop && spawn.XpRequirements >= 1;
        spawnPanel?.SetActive(showProgress);
        if (showProgress)
        {
            if (mergePanel != null) mergePanel.Transform.LocalPosition = _defaultPositionMergePanel - new Vector2(0, GeneratorsUpShift);
            // The record given at setup wins over the template's, and with neither the progress is
            // 0. With 3 of 12 the bar gets 0.25 and the text reads 3/12.
            var xp = (_showSpawnRecord ?? spawn.spawnDto)?.xp ?? 0;
            if (progressImage != null) progressImage.Value = xp / (float)spawn.XpRequirements;
            if (progressTxt != null) progressTxt.Text = string.Format("{0}/{1}", xp, spawn.XpRequirements);
            GeneratorsUpIcon(item.ItemId!);
        }
        var outputs = spawn.RandomConfigItemConfigId;
        var factory = ItemsFactoryControllerScript.Instance;
        for (var j = 0; j < producesItemControllers.Length; j++)
        {
            // Slots beyond the outputs are hidden, and outputs beyond the slots are not shown: 8
            // outputs in 6 slots show the first 6.
            if (j >= outputs.Length)
            {
                producesItemControllers[j].Hide();
                continue;
            }
            var output = factory?.GetMergeItemById(outputs[j]);
            // Without the unlock controller, or a list from it, the output is shown as locked.
            var known = UnlockItemsController.Instance?.GetUnlockedItemsFromItemSequence(outputs[j])?.Contains(outputs[j]) ?? false;
            var level = output?.mergeItemConfig.sequencePlaceIndex ?? 0;
            producesItemControllers[j].Show(known, BoardArt.Picture(output?.sprite),
                LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumberAbbreviated, level), false, false);
        }
    }

    // The generators-up icon is the picture of the line's experience item ("xx_xxx" + "xp").
    private void GeneratorsUpIcon(string generatorId)
    {
        if (generatorUpHolder == null) return;
        SceneObjectUtils.RemoveAllChildren(generatorUpHolder.Transform);
        // Ids shorter than six characters are used whole, since the range would throw on them;
        // ab_cde_04 gives ab_cdexp.
        var experienceId = (generatorId.Length >= 6 ? generatorId[..6] : generatorId) + "xp";
        // The holder was emptied first, so an id without a picture leaves no icon of the generator
        // shown before.
        if (InventoryRegistrar.GetSpriteOrPrefab(experienceId, null, true).SceneObject is not SceneObject icon) return;
        icon.SetParent(generatorUpHolder, keepWorldPosition: false);
        icon.Transform.LocalPosition = Vector2.Zero;
        icon.Transform.LocalScale = Vector2.One;
        if (icon.GetComponent<AspectRatioFitter>() == null)
            icon.AddComponent<AspectRatioFitter>(f =>
            {
                f.Mode = AspectMode.FitInParent;
                f.AspectRatio = 1f;
            });
    }

    private void ShowProducers(string id)
    {
        producesPanel?.SetActive(false);
        spawnPanel?.SetActive(false);
        // Off until a producer is found, so an item that nothing produces shows neither lower
        // panel.
        producedByPanel?.SetActive(false);
        foreach (var slot in producesItemControllers) slot.Hide();
        foreach (var cache in _loadedItemRelationshipCaches ?? [])
            foreach (var generator in cache.GetGeneratorIdsThatProduceItemWithId(id))
            {
                var actual = GeneratorsUpController.GetActualLevelGeneratorId(generator);
                // Several generator ids can lead to the same actual one, which is listed once, at
                // its first place.
                if (!_producedByGeneratorsIds.Contains(actual)) _producedByGeneratorsIds.Add(actual);
            }
        if (_producedByGeneratorsIds.Count == 0) return;
        producedByPanel?.SetActive(true);
        var factory = ItemsFactoryControllerScript.Instance;
        for (var i = 0; i < producedByItemControllers.Length; i++)
        {
            // Producers beyond the slots get no picture but stay in the list, so the board still
            // points at them.
            if (i >= _producedByGeneratorsIds.Count)
            {
                producedByItemControllers[i].Hide();
                continue;
            }
            var generator = factory?.GetMergeItemById(_producedByGeneratorsIds[i]);
            // The slot's level text carries the generator's name here, or its id when the
            // catalogue has no template for it.
            var name = generator?.gameboardItemConfig.CopyWithRecord(new GameboardItemDto(generator.ItemId)).ItemNameWithoutLevel ?? _producedByGeneratorsIds[i];
            producedByItemControllers[i].Show(true, BoardArt.Picture(generator?.sprite), name, false, false);
        }
    }
}
