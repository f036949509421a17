/*
 * Decides what the selected-item panel shows for an item. ShowDescription is the way in: it drops
 * a waiting undo record, writes the texts for a new item, switches every button off and turns on
 * those the item's state calls for, with ShowBubble or ShowGenerator adding the timer, price and
 * tooltip. Update calls it again for the current item, so a change in the item's state appears
 * without a notice from the item. The button handlers of this class share _currentItem,
 * _currentUndoState and _allButtonObjects with it.
 */
using System.Numerics;
using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The selected-item panel under the board: the item's name and description and the buttons that apply
/// to it (information, sell, delete, undo, unlock for gems, open a timed box, skip a recharge or a bubble
/// for gems or an ad), refreshed once a second while it shows an item, reopening the skip tooltip when it
/// has gone. A sale or deletion can be undone until the panel moves on: the undo record is reported once
/// when the panel next shows an item, and never after an undo. A sale pays when its coins land.
/// </summary>
public partial class DescriptionControllerScript : SingleInstanceBehaviour<DescriptionControllerScript>
{
    public const string LockedDescription = "Item is locked and can't be moved, DRAG an unlocked item onto it to merge.";
    public const string OpenTutorialStep = "open_btn";

    public SceneObject? content;
    public Label? nameTxt;
    public Label? descriptionTxt;
    public SceneObject? infoBtn;
    public SceneObject? deleteBtn;
    public SceneObject? sellBtn;
    public SceneObject? undoBtn;
    public Label? sellBtnCoins;
    public SceneObject? skipBtn;
    public Label? skipBtnGems;
    public SceneObject? skipNotificationPip;
    public SceneObject? openBtn;
    public Label? openBtnTimeTxt;
    public SceneObject? unlockBtn;
    public Label? unlockBtnGems;
    public SceneObject? getBtn;
    public SceneObject? skipAdsBtn;
    public LocalizedText? adsBtnLocalize;
    public string skipString = BoardTerms.Panel.SkipWithAd;
    public string getString = BoardTerms.Panel.GetWithAd;
    public Label? getBtnGems;
    public SceneObject? openTimer;
    public Label? openTimerTxt;
    public SceneObject? openNotificationPip;
    public Prefab? _gameboardTooltipPrefab;

    /// <summary>
    /// What the panel switches off before it chooses the buttons to show. Entries may be null, so
    /// users call them with a null check.
    /// </summary>
    private readonly List<SceneObject?> _allButtonObjects = new();
    private int _skipPrice;
    /// <summary>
    /// Seconds until the next refresh; it starts at 0, so the first Update refreshes at once.
    /// </summary>
    private float _updateTimer;
    private Sequence? _pipOpenAnimation;
    private Sequence? _pipSkipAnimation;
    /// <summary>
    /// May still point to a destroyed item, so read it through CurrentItem, which filters that out.
    /// </summary>
    private GameboardItemComponent? _currentItem;
    private UndoState? _currentUndoState;
    private GameboardTooltip? _currentTooltip;

    /// <summary>
    /// Counts as on when there is no feature flag controller.
    /// </summary>
    public bool DeleteAndSellEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.DeleteAndSellItems, true) ?? true;

    /// <summary>The item shown, or none (an item destroyed meanwhile counts as none).</summary>
    public GameboardItemComponent? CurrentItem => Alive(_currentItem);

    public UndoState? CurrentUndoState => _currentUndoState;

    /// <summary>The skip tooltip over the item, while it lives.</summary>
    public GameboardTooltip? CurrentTooltip => _currentTooltip is { IsDestroyed: false } t ? t : null;

    public int SkipPrice => _skipPrice;

    protected override void AwakeInstance()
    {
        // The references are taken as they are at this moment. A button assigned later, or a new
        // button field not added here, would not be switched off by ShowDescription and would stay
        // on from one item to the next.
        _allButtonObjects.AddRange([infoBtn, deleteBtn, sellBtn, undoBtn, skipBtn, openBtn, openTimer, openNotificationPip, unlockBtn, getBtn, skipAdsBtn, skipNotificationPip]);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        // The marker's own scale is passed as the base of the bounce, so its size is set by the
        // object and not here.
        if (openNotificationPip != null) _pipOpenAnimation = TweenUtils.DOUniformScaleBounce(openNotificationPip.Transform, openNotificationPip.Transform.LocalScale.X);
        if (skipNotificationPip != null) _pipSkipAnimation = TweenUtils.DOUniformScaleBounce(skipNotificationPip.Transform, skipNotificationPip.Transform.LocalScale.X);
    }

    protected override void DestroyInstance()
    {
        _pipOpenAnimation?.Kill();
        _pipSkipAnimation?.Kill();
        // A sale or deletion still waiting for its report would otherwise be lost with the panel.
        _currentUndoState?.FinalizeAction();
    }

    protected override void Update()
    {
        // With frames of 0.25 s the timer goes 1, 0.75, 0.5, 0.25, 0, and the fifth Update
        // refreshes again, one second after the first.
        if (_updateTimer <= 0)
        {
            _updateTimer = 1f;
            if (CurrentItem is { } item) ShowDescription(item);
        }
        _updateTimer -= GameTime.DeltaTime;
    }

    /// <summary>Shows the item in the panel, or refreshes it when it is the one shown; none hides the panel.</summary>
    public void ShowDescription(GameboardItemComponent? item)
    {
        item = Alive(item);
        // Also true when the former item has been destroyed, as CurrentItem is then null. Texts
        // are rewritten and a tooltip reopened on a change; a plain refresh keeps the tooltip that
        // is there.
        var changed = CurrentItem == null || CurrentItem != item;
        if (changed && CurrentTooltip != null) HideTooltip();
        // Hiding the panel leaves the undo record alone; it is reported when an item is next shown
        // or the panel is destroyed.
        if (item == null)
        {
            _currentItem = null;
            content?.SetActive(false);
            return;
        }
        // Runs on refreshes too, so a sale or deletion must leave no live current item, or its
        // undo would be gone within a second.
        FinalizeDescriptionAction();
        if (changed) ShowTexts(item);
        _currentItem = item;
        // The code below only turns buttons on, so each refresh has to start with all of them off.
        foreach (var button in _allButtonObjects) button?.SetActive(false);
        infoBtn?.SetActive(true);
        // The blocked item stays the current one though the panel is hidden, so a later refresh
        // shows it once it is no longer blocked.
        if (item.IsBlocked())
        {
            content?.SetActive(false);
            return;
        }
        var config = item.gameboardItemConfig;
        // Replaces the description that ShowTexts has just written for a new item, so it has to
        // come after it.
        if (item.IsLocked() && descriptionTxt != null) descriptionTxt.Text = LockedDescription;
        // Sale and deletion are decided apart: an item with a sale price that can also be deleted
        // gets both buttons.
        if (DeleteAndSellEnabled && !item.IsLocked())
        {
            if (config.SellPrice > 0)
            {
                sellBtn?.SetActive(true);
                if (sellBtnCoins != null) sellBtnCoins.Text = config.SellPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (config.CanDelete) deleteBtn?.SetActive(true);
        }
        if (item.IsLocked() && config.unlockPrice > 0)
        {
            unlockBtn?.SetActive(true);
            if (unlockBtnGems != null) unlockBtnGems.Text = config.unlockPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Reset first, so an item with nothing to skip doesn't keep the price of the one shown
        // before.
        _skipPrice = 0;
        // An item that has both a live bubble and a generator is treated as a bubble.
        if (item.bubbleItemController is { IsDestroyed: false } bubble) ShowBubble(item, bubble, changed);
        else if (item.spawnItemController is { IsDestroyed: false } generator) ShowGenerator(item, generator, changed);
        content?.SetActive(true);
    }

    public void HideDescription()
    {
        HideTooltip();
        _currentItem = null;
        content?.SetActive(false);
    }

    public void HideDescriptionIfNullOrMatchesItem(GameboardItemComponent item)
    {
        // With no live current item the panel is hidden as well, whichever item is passed.
        if (CurrentItem == null || CurrentItem == item) HideDescription();
    }

    public void HideTooltip()
    {
        // The hiding is started and not awaited. The reference is dropped at once, so a new
        // tooltip can take its place.
        if (CurrentTooltip is { } tooltip) tooltip.HideTooltip(0).Forget();
        _currentTooltip = null;
    }

    /// <summary>Reports and drops the undo record.</summary>
    public void FinalizeDescriptionAction()
    {
        _currentUndoState?.FinalizeAction();
        _currentUndoState = null;
    }

    private void ShowTexts(GameboardItemComponent item)
    {
        var config = item.gameboardItemConfig;
        // A bubble is named after its offer, followed by its own name without a level. The offer's
        // name is made from a config copy with a fresh record that is given just the item's id.
        if (nameTxt != null)
            nameTxt.Text = item.bubbleItemController is { offerGameboardItem: { } offered }
                ? offered.gameboardItemConfig.CopyWithRecord(new GameboardItemDto(offered.ItemId)).LocalizedItemName(Brewnix.Configs.GameboardItemConfig.LocalizedLevelDisplayType.Abbreviated, true)
                  + " " + config.ItemNameWithoutLevel
                : config.LocalizedItemName(Brewnix.Configs.GameboardItemConfig.LocalizedLevelDisplayType.Abbreviated, true);
        // An empty description gives empty text and isn't looked up as a translation term.
        if (descriptionTxt != null) descriptionTxt.Text = string.IsNullOrEmpty(config.ItemDescription) ? "" : LocalizationManager.GetTranslation(config.ItemDescription);
    }

    private void ShowBubble(GameboardItemComponent item, BubbleItemController bubble, bool changed)
    {
        if (changed || CurrentTooltip == null) OpenTooltip(item, bubble);
        _skipPrice = bubble.SkipPrice;
        // Clamped at 0, so a bubble whose time has run out but is still there shows no negative
        // time.
        if (openTimerTxt != null) openTimerTxt.Text = TimeUtils.TimeWithLetter(Math.Max(0, bubble.TimeUntilBubblePops));
        openTimer?.SetActive(true);
        getBtn?.SetActive(true);
        if (getBtnGems != null) getBtnGems.Text = _skipPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!ItemActionController.CanSkipWithAd(_skipPrice)) return;
        // Bubbles and generators share one ad button, so its caption is set each time before it is
        // shown.
        if (adsBtnLocalize != null) adsBtnLocalize.Term = getString;
        skipAdsBtn?.SetActive(true);
    }

    private void ShowGenerator(GameboardItemComponent item, SpawnItemControllerScript generator, bool changed)
    {
        var config = generator.spawnItemConfig;
        // The open button is offered while no other generator is unlocking. The pattern needs an
        // existing spawnDto, so without one the button stays off.
        if (config is { isOpenTimer: true, spawnDto.activated: false } && !(LevelDescriptionControllerScript.Instance?.IsAnyGeneratorCurrentlyUnlocking() ?? false))
        {
            openBtn?.SetActive(true);
            if (openBtnTimeTxt != null) openBtnTimeTxt.Text = TimeUtils.TimeWithLetter(config.CooldownTimer1);
            openNotificationPip?.SetActive(true);
        }
        // Skipping applies to an activated generator with nothing available. Once it has
        // something, the next refresh takes this branch no longer and the tooltip is hidden.
        if (generator.AvailableCount == 0 && (config.spawnDto?.activated ?? false))
        {
            if (changed || CurrentTooltip == null) OpenTooltip(item, generator);
            skipBtn?.SetActive(true);
            _skipPrice = generator.SkipPrice();
            if (skipBtnGems != null) skipBtnGems.Text = _skipPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ItemActionController.CanSkipWithAd(_skipPrice))
            {
                if (adsBtnLocalize != null) adsBtnLocalize.Term = skipString;
                skipAdsBtn?.SetActive(true);
            }
            // A free skip gets the attention marker.
            if (_skipPrice == 0) skipNotificationPip?.SetActive(true);
        }
        else if (CurrentTooltip != null) HideTooltip();
    }

    private void OpenTooltip(GameboardItemComponent item, SceneBehaviour target)
    {
        // The old tooltip is let go first, because _currentTooltip holds one at a time and an
        // overwritten one could no longer be hidden from here.
        HideTooltip();
        var tooltip = Tooltip.ShowTooltipInstance<GameboardTooltip>(_gameboardTooltipPrefab ??= GameboardTooltip.CreateTemplate(), item.Transform.Position, Camera2D.Main);
        tooltip.Configure(target);
        _currentTooltip = tooltip;
    }

    /// <summary>
    /// An object waiting for destruction already counts as gone, so an item removed earlier in the
    /// same frame isn't shown again.
    /// </summary>
    private static GameboardItemComponent? Alive(GameboardItemComponent? item) =>
        item is { IsDestroyed: false } && !item.SceneObject.IsDestroyPending ? item : null;
}
