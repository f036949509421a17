/*
 * Runs a generator from one record, the SpawnItemDto, which holds the charges left, the start of
 * the running cycle and whether it is activated. InitSpawnDto shares that record with the saved
 * cell and settles the time that has passed. A tap goes through OnPointerClick to SpawnNewItem,
 * which pays energy, draws with ChooseOutput, places with CreateOutput and takes a charge. With no
 * charges left, HandleEmptyGenerator removes the generator or leaves it cooling, and Update polls
 * until RefreshSpawnItems fills it. GameboardItemOnItemUpdated derives the visible state from the
 * record, so it has to run after a change to it.
 */
using System.Numerics;
using Brewnix.Orders;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.TopUIEvents;
using Brewnix.LifetimeStatistics;
using Brewnix.MicroEvents;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A generator on the board. A tap on the selected generator spends its energy, draws an output (orders
/// make the lines they need likelier), creates it in an empty neighbour cell with a jump from the
/// generator and uses a charge. Out of charges it leaves the board or cools down and refills; the cooldown
/// runs on the local clock, also while the game is closed. Timed boxes must be opened before they produce.
/// </summary>
public class SpawnItemControllerScript : SceneBehaviour, IPointerClickHandler
{
    public GameboardItemComponent? gameboardItem;
    public SpawnItemConfig spawnItemConfig = new();
    public SceneObject? cooldownHolder;
    public SceneObject? energyIndicator;

    /// <summary>The cooldown dial: the part of the cycle still to run is shaded, clockwise from the top.</summary>
    public SpriteRenderer? disableCooldown;

    public SceneObject? spawnParticlesHolder;
    public Prefab[] spawnParticles = Array.Empty<Prefab>();
    public SpriteRenderer? _energySpriteRenderer;
    /// <summary>
    /// Added to the chance of an output whose line an active order needs: 0.1 is drawn as 0.8 and
    /// 0.7 as 1.4, so rare outputs gain the most in proportion.
    /// </summary>
    public float _additiveSpawnChanceForRequiredOrderLineItems = 0.7f;
    /// <summary>
    /// Seconds between two polls of the clock while the dial is shown.
    /// </summary>
    public float _updateSeconds = 0.5f;

    private Sequence? _needOpenAnimSeq;
    private Sequence? _needOpenLoopSeq;
    private DragItemComponent? dragComponent;
    private float _updateTimer;
    /// <summary>
    /// Working copy of the configured chances, index for index, so that the order bonus never
    /// changes the configuration itself.
    /// </summary>
    private float[] _increasedSpawnChances = Array.Empty<float>();
    /// <summary>
    /// First two characters of the item ids that orders still need; rebuilt for each random draw.
    /// </summary>
    private readonly HashSet<string> _neededLines = new(StringComparer.Ordinal);
    private Tween? _energyIndicatorAnim;
    /// <summary>
    /// Index of the particle effect on show; -1 equals no tier, so the first display always builds
    /// one.
    /// </summary>
    private int _currentEnergyTier = -1;

    /// <summary>
    /// Replacing the event with an empty delegate drops its subscribers on a reset, and raising it
    /// still needs no null check.
    /// </summary>
    static SpawnItemControllerScript() => StaticState.OnReset(() => ItemSpawnedEvent = delegate { });

    /// <summary>Raised with the output id when an output's jump ends.</summary>
    public static event Action<string> ItemSpawnedEvent = delegate { };

    /// <summary>The cooldown arc in degrees (0 to 360), as last shown.</summary>
    public int CooldownArc { get; private set; }

    /// <summary>
    /// Creates the record on first use and keeps it in the configuration, so later reads get the
    /// same instance and InitSpawnDto can hand that instance to the cell.
    /// </summary>
    private SpawnItemDto Dto => spawnItemConfig.spawnDto ??= new SpawnItemDto();

    public int AvailableCount => Dto.availableCount;

    /// <summary>Seconds since the running cycle or opening began; very long when none runs.</summary>
    public double ElapsedSeconds => (Clock.LocalNow - Dto.startSpawn).TotalSeconds;

    /// <summary>
    /// DateTime.MinValue stands for no running cycle; RefreshSpawnItems writes it back after a
    /// refill.
    /// </summary>
    public bool IsOpeningStarted() => Dto.startSpawn > DateTime.MinValue;

    /// <summary>
    /// Without a start time the span counts from the year 1 and exceeds any cooldown, so this is
    /// also true for a box nobody has started. IsBoxOpened and Poll therefore test activated as
    /// well.
    /// </summary>
    public bool IsOpeningCompleted() => ElapsedSeconds > GetCooldownTimerWithBuff(spawnItemConfig.CooldownTimer1) || Dto.availableCount > 0;

    public bool IsCooldownShown => cooldownHolder is { ActiveSelf: true };

    public bool IsEnergyIndicatorShown => energyIndicator is { ActiveSelf: true };

    protected override void Awake()
    {
        _increasedSpawnChances = new float[spawnItemConfig.RandomConfigChance.Length];
        dragComponent = GetComponent<DragItemComponent>();
        gameboardItem ??= GetComponent<GameboardItemComponent>();
        if (gameboardItem != null) gameboardItem.ItemUpdated += GameboardItemOnItemUpdated;
        // The event is static and would keep this component referenced after its object is gone,
        // so OnDestroy must remove the handler.
        EnergySelectorMicroEventController.OnEnergyTierIndexChanged += OnEnergyTierIndexChanged;
    }

    protected override void OnDestroy()
    {
        if (gameboardItem != null) gameboardItem.ItemUpdated -= GameboardItemOnItemUpdated;
        EnergySelectorMicroEventController.OnEnergyTierIndexChanged -= OnEnergyTierIndexChanged;
        _energyIndicatorAnim?.Kill();
        _needOpenAnimSeq?.Kill();
        _needOpenLoopSeq?.Kill();
    }

    // ---- buffs ----

    /// <summary>A cooldown shortened by the VIP and pass reduction: (100 − r) × c / 100, truncated.</summary>
    public int GetCooldownTimerWithBuff(int seconds)
    {
        // Without a buffs controller the reduction is 0. With 25, a cooldown of 90 s gives 75 × 90
        // / 100 = 67.5, cut to 67. The cast to float comes before the product, so long cooldowns
        // do not overflow an int.
        var reduction = PermanentBuffsController.Instance?.GeneratorsCooldownReduction ?? 0;
        return (int)((100 - reduction) * (float)seconds / 100f);
    }

    /// <summary>Charges raised by the VIP tier's production buff for the generator's kind.</summary>
    public int GetAvailableCountWithPermanentBuff(int count)
    {
        var tier = PermanentBuffsController.Instance?.ChosenVipTierConfig;
        if (tier == null || gameboardItem == null) return count;
        // Only the Spawn kind is raised by a percentage, in whole numbers: 25 on 10 charges gives
        // 125 × 10 / 100 = 12. The other listed kinds gain a fixed number of charges, and the rest
        // keep their count.
        return gameboardItem.gameboardItemConfig.type switch
        {
            GameboardItemType.Spawn => (tier.generatorsProduction + 100) * count / 100,
            GameboardItemType.Energy => count + tier.batteryProduction,
            GameboardItemType.PiggyBank => count + tier.piggyBankProduction,
            GameboardItemType.Gift => count + tier.giftProduction,
            _ => count,
        };
    }

    // ---- set-up ----

    /// <summary>Ties the generator's record to its saved cell record and settles time that passed while the board was closed.</summary>
    public void InitSpawnDto(GameboardCellDto? cellConfig)
    {
        // A saved record wins over the one in the configuration; a cell without one receives the
        // generator's. Either way both sides hold the same object, so charges used later show up
        // in the cell's record without copying.
        if (cellConfig != null)
        {
            if (cellConfig.spawnDto != null) spawnItemConfig.spawnDto = cellConfig.spawnDto;
            else cellConfig.spawnDto = Dto;
        }
        else if (gameboardItem?.gameboardCellDto != null) gameboardItem.gameboardCellDto.spawnDto = Dto;

        var dto = Dto;
        // SpawnNewItem stamps the start with the first output, so no start means an untouched
        // load, which is filled again here. A timed box keeps its count, because it gets charges
        // only by being opened.
        if (!IsOpeningStarted())
        {
            if (!spawnItemConfig.isOpenTimer) dto.availableCount = GetAvailableCountWithPermanentBuff(spawnItemConfig.SpawnCountTimer1);
        }
        else if (spawnItemConfig.CooldownTimer1 >= 1)
        {
            var elapsed = ElapsedSeconds;
            // The second timer is tested first, since a longer one would otherwise be hidden by
            // the first. With 60 s for 5 charges and 300 s for 12, an absence of 400 s gives 12
            // and one of 100 s gives 5, before buffs.
            if (spawnItemConfig.CooldownTimer2 >= 1 && elapsed > GetCooldownTimerWithBuff(spawnItemConfig.CooldownTimer2))
                RefreshSpawnItems(spawnItemConfig.SpawnCountTimer2);
            else if (elapsed > GetCooldownTimerWithBuff(spawnItemConfig.CooldownTimer1) && dto.activated)
                RefreshSpawnItems(spawnItemConfig.SpawnCountTimer1);
        }
        // Anything but a timed box needs no opening. This has to be set before the update below,
        // which shows the dial only for an activated generator.
        if (!spawnItemConfig.isOpenTimer) dto.activated = true;
        GameboardItemOnItemUpdated();
        // Lets code that holds only the board item reach the charges, as GeneratorHintCalculator
        // does.
        if (gameboardItem != null) gameboardItem.spawnItemController = this;
    }

    /// <summary>Full charges (buffed) and no running cycle.</summary>
    public void RefreshSpawnItems(int? count = null)
    {
        var dto = Dto;
        dto.availableCount = GetAvailableCountWithPermanentBuff(count ?? spawnItemConfig.SpawnCountTimer1);
        // Clearing the start lets the next output begin a new cycle, because SpawnNewItem stamps
        // the time only when none is set.
        dto.startSpawn = DateTime.MinValue;
        GameboardItemOnItemUpdated();
    }

    /// <summary>Polls the cooldown now (after the board skipped timers).</summary>
    public void ForceUpdate()
    {
        _updateTimer = 0;
        Poll();
    }

    // ---- taps ----

    public void OnPointerClick(PointerEventData eventData)
    {
        // The end of a drag must not count as a tap and produce an item.
        if (dragComponent?.IsUserDragged ?? false) return;
        var item = gameboardItem;
        if (item == null) return;
        var cell = item.holderController;
        var tooltips = TooltipBoardController.Instance;
        // Tested before the cooldown because a box being opened is activated without charges and
        // so shows the dial too; the other order would report it as recharging.
        if (spawnItemConfig.isOpenTimer && !IsBoxOpened)
        {
            tooltips?.ShowTooltip(cell, Dto.activated ? TooltipBoardType.ItemLockedNeedsWaiting : TooltipBoardType.ItemLockedNeedsOpening);
            return;
        }
        if (IsCooldownShown)
        {
            tooltips?.ShowTooltip(cell, TooltipBoardType.Recharging);
            return;
        }
        if (item.IsBlocked()) return;
        if (item.IsLocked())
        {
            tooltips?.ShowTooltip(cell, TooltipBoardType.ItemLocked);
            return;
        }
        // FocusItemController sets clickItem only when the tap hit the item that was already
        // selected, so the first tap selects and a further one produces.
        if (FocusItemController.Instance?.clickItem != item) return;
        var board = LevelDescriptionControllerScript.Instance;
        // A neighbour cell is preferred, then any empty cell on the board; only when both searches
        // fail is the board reported as full.
        var target = cell != null ? board?.GetEmptyHolderAround(cell.cellIndex) : null;
        target ??= board?.GetEmptyHolder();
        if (target != null) SpawnNewItem(target);
        else tooltips?.ShowTooltip(cell, TooltipBoardType.FullBoard);
    }

    // A box has been opened when its opening was started and has run its time (or it has charges left).
    private bool IsBoxOpened => Dto.activated && IsOpeningCompleted();

    /// <summary>The energy one output costs now.</summary>
    public int GetCurrentEnergyCost() =>
        EnergySelectorMicroEventController.Instance is { } selector && selector.TryGetEnergyCost(out var spend)
            ? spawnItemConfig.EnergyCount * spend
            : spawnItemConfig.EnergyCount;

    /// <summary>Produces one item into <paramref name="target"/> (energy permitting) and uses a charge.</summary>
    public void SpawnNewItem(MergeHolderControllerScript target)
    {
        var sounds = BrewnixSoundEffectsManager.Instance;
        var cost = GetCurrentEnergyCost();
        // UseEnergy both tests and pays, so it is called only for generators that need energy, and
        // a missing balance controller counts as not enough. On failure the method returns before
        // the charge and the cycle are touched.
        if (spawnItemConfig.NeedEnergy && !(BalanceControllerScript.Instance?.UseEnergy(cost) ?? false))
        {
            sounds?.PlaySelectItemSound(true);
            var popup = OutOfEnergyPopupController.Instance;
            // The popup is used only when it exists, allows itself to be shown and has a manager
            // to queue it; otherwise a tooltip over the generator says the same.
            if (popup != null && popup.CanShowPopup() && PopupManagerController.Instance is { } popups) popups.ShowPopupIfNotEnqueued(popup, true);
            else TooltipBoardController.Instance?.ShowTooltip(gameboardItem?.holderController, TooltipBoardType.OutOfEnergy);
            return;
        }
        sounds?.PlaySpawnItemSound(true);
        var output = ChooseOutput();
        output.locked = spawnItemConfig.isItemsSpawnLocked;
        // ChooseOutput gives an empty id when no outputs are configured, and then nothing is
        // placed.
        if (!string.IsNullOrEmpty(output.itemConfigId)) CreateOutput(output, target);

        var dto = Dto;
        dto.availableCount--;
        dto.currentSpawnIndex++;
        // The cooldown starts with the first output of a load, not with the last. With 60 s and a
        // load used up in 40 s, only 20 s are left to wait.
        if (!IsOpeningStarted()) dto.startSpawn = Clock.LocalNow;
        if (dto.availableCount < 1) HandleEmptyGenerator();
        else GameboardItemOnItemUpdated();
        _ = TutorialControllerScript.Instance?.TryCompleteStep(gameboardItem?.ItemId ?? "", true);
    }

    private void CreateOutput(GameboardItemDto output, MergeHolderControllerScript target)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        var created = factory?.AddGameboardItemConfigToHolder(null, output, target);
        // Without a created item there is no animation, event or statistic.
        if (created == null) return;
        MergeEventController.Instance?.ResetCascade();
        var id = output.itemConfigId!;
        var item = created.GameboardItem;
        // The luck text and ItemSpawnedEvent wait for the end of the jump, so listeners react when
        // the item has landed in its cell.
        if (item != null)
            PlayDefaultSpawnItemAnimation(item, Transform).OnComplete(() =>
            {
                GeneratorLuckController.Instance?.ShowLuckText(output, spawnItemConfig, this, target);
                ItemSpawnedEvent(id);
            });
        var screen = Camera2D.Main?.WorldToScreenPoint(Transform.Position) ?? Vector2.Zero;
        new BrewnixTopUIEventActionProcessor().ProcessEventAction("spawn", created.mergeItemConfig.sequencePlaceIndex, 1, screen);
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GenerateItems, 1);
    }

    private GameboardItemDto ChooseOutput()
    {
        // An output scripted by the tutorial replaces the draw entirely, without order bonus or
        // level raise.
        var scripted = TutorialControllerScript.Instance?.GetTutorialNewItemConfig(spawnItemConfig);
        if (scripted != null) return scripted;
        var outputs = spawnItemConfig.RandomConfigItemConfigId;
        var chances = spawnItemConfig.RandomConfigChance;
        if (outputs.Length == 0) return new GameboardItemDto("");
        CollectNeededLines();
        // The buffer was sized in Awake; a configuration with another number of chances needs a
        // new one before the loop writes to it.
        if (_increasedSpawnChances.Length != chances.Length) _increasedSpawnChances = new float[chances.Length];
        for (var i = 0; i < chances.Length; i++)
        {
            // The bound check covers a chance list longer than the output list. Lines are compared
            // by the first two characters of the id, so a need for one level makes each output of
            // that line likelier.
            var needed = i < outputs.Length && _neededLines.Contains(StringUtils.GetFirstTwoCharacters(outputs[i]));
            _increasedSpawnChances[i] = chances[i] + (needed ? _additiveSpawnChanceForRequiredOrderLineItems : 0f);
        }
        var drawn = RandomHelper.GetRandomItem(outputs, _increasedSpawnChances);
        return GetModifiedItemToSpawn(spawnItemConfig, drawn);
    }

    private void CollectNeededLines()
    {
        _neededLines.Clear();
        var cards = OrdersLineControllerScript.Instance?.activeOrderControllers;
        if (cards == null) return;
        foreach (var card in cards)
        {
            var ids = card?.orderConfig?.orderItemIds;
            // Empty card slots and cards without an order add nothing.
            if (ids == null) continue;
            foreach (var id in ids)
                if (card!.NeedsItemForOrder(id)) _neededLines.Add(StringUtils.GetFirstTwoCharacters(id));
        }
    }

    /// <summary>
    /// The output after the energy selector's level raise: the first level from the drawn one up to the
    /// raise that an order needs, else the highest existing level up to it.
    /// </summary>
    public static GameboardItemDto GetModifiedItemToSpawn(SpawnItemConfig config, string? drawnId)
    {
        var id = drawnId ?? "";
        // Without an energy cost, a selector or a chosen tier there is no raise, and the drawn id
        // is returned unchanged; a null draw becomes an empty id.
        if (!config.NeedEnergy || EnergySelectorMicroEventController.Instance is not { } selector || !selector.TryGetEnergyTier(out var tier) || tier == null)
            return new GameboardItemDto(id);
        var raise = tier.GetRandomSpawnLevelIncrement();
        var factory = ItemsFactoryControllerScript.Instance;
        if (raise <= 0 || factory == null || factory.GetMergeItemById(id) is not { } drawn) return new GameboardItemDto(id);
        var line = drawn.mergeItemConfig.sequenceName;
        var level = drawn.mergeItemConfig.sequencePlaceIndex;
        // Starts at the drawn level, so an order that needs exactly that one prevents a raise.
        // Drawn at level 2 with a raise of 2, the loop looks at 2, 3 and 4: it stops at 3 if an
        // order needs it, else ends at 4.
        for (var k = level; k <= level + raise; k++)
        {
            var template = factory.GetMergeItemByPlaceIndex(line, k);
            // The line has no such level, so the id of the last existing one stays.
            if (template?.ItemId == null) break;
            id = template.ItemId;
            if (OrdersLineControllerScript.Instance?.NeedsItemForAnyOrder(id) ?? false) break;
        }
        return new GameboardItemDto(id);
    }

    private void HandleEmptyGenerator()
    {
        var item = gameboardItem;
        if (item == null) return;
        // Timed boxes and generators without a first cooldown cannot refill, so their last charge
        // takes them off the board.
        if (spawnItemConfig.isOpenTimer || spawnItemConfig.CooldownTimer1 < 1)
        {
            LeaveBoard(item);
            return;
        }
        // The cycle began with the first output, so it may be over by now: with 60 s and the last
        // charge used after 90 s, the generator refills at once and never shows the dial.
        if (ElapsedSeconds > GetCooldownTimerWithBuff(spawnItemConfig.CooldownTimer1)) RefreshSpawnItems();
        GameboardItemOnItemUpdated();
        DescriptionControllerScript.Instance?.ShowDescription(item);
    }

    private void LeaveBoard(GameboardItemComponent item)
    {
        ParticlesFactoryControllerScript.Instance?.AddItemDestroy(item);
        item.RemoveCellConfig();
        var cell = item.holderController;
        // Frees the cell before anything is left behind in it, but only if it still holds this
        // item, so that a newer occupant is not wiped.
        if (cell != null && cell.GameboardItem == item) cell.GameboardItem = null;
        var factory = ItemsFactoryControllerScript.Instance;
        var line = factory?.GetSequenceTypeByItemId(item.ItemId) ?? MergeSequenceType.None;
        if (line == MergeSequenceType.SpawnBox) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.UseBoxes, 1);
        else if (line is MergeSequenceType.SimpleGift or MergeSequenceType.FancyGift)
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.OpenGifts, 1);
        // Only the first configured entry is left behind, in the generator's own cell.
        if (spawnItemConfig.afterDestroyItems.Length > 0 && spawnItemConfig.afterDestroyItems[0]?.itemConfig is { } left && cell != null)
        {
            // The entry belongs to the configuration; setting the lock on a copy keeps that, and
            // later changes to the placed item, out of it.
            var record = left.DeepCopy();
            record.locked = spawnItemConfig.isItemsSpawnLocked;
            if (!string.IsNullOrEmpty(record.itemConfigId)) factory?.AddGameboardItemConfigToHolder(null, record, cell);
        }
        SceneObject.Destroy(SceneObject);
        FocusItemController.Instance?.HideFocus();
    }

    // ---- cooldown ----

    protected override void Update()
    {
        // Reading the clock is needed only while the dial is visible. Elapsed time comes from the
        // stored start and is not summed per frame, so rare polls or slow frames do not delay the
        // refill.
        if (!IsCooldownShown) return;
        if (_updateTimer <= 0) Poll();
        _updateTimer -= GameTime.DeltaTime;
    }

    private void Poll()
    {
        _updateTimer = _updateSeconds;
        UpdateArc();
        // Ends both a generator's cooldown and a box's opening, since both are activated, have no
        // charges and run on the first timer.
        if (Dto.activated && IsOpeningCompleted())
        {
            RefreshSpawnItems();
            LevelDescriptionControllerScript.Instance?.CheckOpeningGiftAttentionPips();
        }
    }

    private void UpdateArc()
    {
        var cooldown = GetCooldownTimerWithBuff(spawnItemConfig.CooldownTimer1);
        // A cooldown of 0 counts as finished and avoids a division by zero.
        var fraction = cooldown > 0 ? ElapsedSeconds / cooldown : 1d;
        // After 15 of 60 s the arc is 90 degrees and the shaded part 0.75. Clamping before the
        // cast keeps the huge span of a missing start within an int and turns a negative one,
        // after the clock was set back, into 0.
        CooldownArc = (int)Math.Clamp(fraction * 360d, 0d, 360d);
        if (disableCooldown != null) disableCooldown.FillAmount = 1f - CooldownArc / 360f;
    }

    /// <summary>Seconds of the first cooldown still to run (without the VIP reduction); 0 when not activated.</summary>
    public double SkipTime()
    {
        if (!Dto.activated) return 0;
        return Math.Max((float)(spawnItemConfig.CooldownTimer1 - ElapsedSeconds), 0f);
    }

    /// <summary>Gems to skip the rest of the cooldown: the share of the skip price for the time left.</summary>
    public int SkipPrice()
    {
        if (Dto.availableCount != 0) return 0;
        var t = (float)SkipTime();
        var price = spawnItemConfig.SkipPrice;
        if (MathF.Abs(t) < MathF.Max(0.000001f * MathF.Abs(t), float.Epsilon * 8)) return price;
        // Dividing by cooldown over time left gives the proportional price: 30 gems with 40 of 120
        // s left is 30 / 3 = 10. Fractions are dropped.
        return (int)Math.Abs(Math.Truncate(price / (spawnItemConfig.CooldownTimer1 / (double)t)));
    }

    // ---- indicators ----

    /// <summary>Refreshes the cooldown dial, the energy badge, its icon and the ready glow.</summary>
    public void GameboardItemOnItemUpdated()
    {
        var dto = Dto;
        var hasCharges = dto.availableCount > 0;
        // An unopened box has no charges either, but is not activated, so it shows no dial.
        var cooling = dto.activated && !hasCharges;
        if (cooldownHolder != null) cooldownHolder.SetActive(cooling);
        if (cooling) UpdateArc();
        // Runs before the return below, so a box without an energy badge still wiggles.
        UpdateNeedOpenAnimation();
        var record = gameboardItem?.ItemDto;
        var energyShown = hasCharges && !cooling && record != null && !record.IsLockedOrBlocked;
        if (energyIndicator == null) return;
        energyIndicator.SetActive(energyShown);

        var micro = EnergySelectorMicroEventController.Instance;
        if (_energySpriteRenderer != null && spawnItemConfig.NeedEnergy && micro != null
            && micro.GetEnergySpriteByEnergyTier(micro.EnergySelectorIndex) is { } tierSprite)
            _energySpriteRenderer.Sprite = tierSprite;

        if (spawnParticles.Length > 0 && SceneObject.IsAlive(spawnParticlesHolder) && energyShown)
        {
            // Generators that cost no energy use the first effect whatever the selector says. The
            // clamp below lets higher tiers share the last effect: with three effects, tier 5
            // shows index 2.
            var tier = micro != null && spawnItemConfig.NeedEnergy ? micro.EnergySelectorIndex : 0;
            tier = Math.Clamp(tier, 0, spawnParticles.Length - 1);
            if (tier != _currentEnergyTier) ShowTierParticles(tier);
        }

        // Built once and kept. The base scale is read before the pulse begins; reading it again in
        // mid-pulse would take an enlarged icon as the normal size.
        if (_energyIndicatorAnim == null && _energySpriteRenderer != null)
        {
            var icon = _energySpriteRenderer.Transform;
            var baseScale = icon.LocalScale;
            _energyIndicatorAnim = Tween.Sequence()
                .Append(icon.DoScale(baseScale * 1.2f, 1f))
                .Append(icon.DoScale(baseScale, 1f))
                .SetLoops(-1)
                .SetLink(SceneObject);
        }
    }

    // An unopened timed box wiggles now and then to ask for opening; the wiggle stops once it is activated.
    private void UpdateNeedOpenAnimation()
    {
        var picture = gameboardItem?.itemSpriteRenderer?.Transform;
        if (!spawnItemConfig.isOpenTimer || Dto.activated || picture == null)
        {
            _needOpenLoopSeq?.Kill();
            _needOpenLoopSeq = null;
            // Completing the wiggle jumps to its last step, rotation 0, so the picture is not left
            // tilted.
            _needOpenAnimSeq?.Kill(complete: true);
            _needOpenAnimSeq = null;
            return;
        }
        // Item updates may come at any time; restarting a running loop would reset its 3 s wait
        // and could hold the wiggle back.
        if (_needOpenLoopSeq is { IsActive: true }) return;
        _needOpenLoopSeq = Tween.Sequence()
            .AppendInterval(3f)
            .AppendCallback(() =>
            {
                // Skips this round when the item is gone or its mergeable animation is playing, so
                // that the two do not move the picture together.
                if (gameboardItem is not { IsMergeableAnimationPlaying: false }) return;
                _needOpenAnimSeq?.Kill(complete: true);
                _needOpenAnimSeq = Tween.Sequence()
                    .Append(picture.DoLocalRotate(8f, 0.1f))
                    .Append(picture.DoLocalRotate(-8f, 0.2f))
                    .Append(picture.DoLocalRotate(5f, 0.15f))
                    .Append(picture.DoLocalRotate(0f, 0.1f))
                    .SetLink(SceneObject);
            })
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    private void ShowTierParticles(int tier)
    {
        _currentEnergyTier = tier;
        // The caller has checked that the holder is alive. Old effects are removed first, so that
        // only one tier shows.
        foreach (var child in spawnParticlesHolder!.Children) SceneObject.Destroy(child);
        var effect = SceneObject.Instantiate(spawnParticles[tier], spawnParticlesHolder);
        // With a sync controller the effect is handed over inactive, so it does not start by
        // itself out of step with the others.
        if (SyncAnimationsController.Instance is { } sync)
        {
            effect.SetActive(false);
            sync.SyncSpawnAnimations.Add(effect);
        }
    }

    /// <summary>
    /// The index is not used, because the update reads the current one from the selector.
    /// </summary>
    private void OnEnergyTierIndexChanged(int index) => GameboardItemOnItemUpdated();

    // ---- spawn animation ----

    /// <summary>Jumps a new item from <paramref name="start"/> into its cell, drawn above the board and untouchable meanwhile.</summary>
    public static Sequence PlayDefaultSpawnItemAnimation(GameboardItemComponent item, Transform start)
    {
        // Set at once, so the item is not seen in its cell before the jump. The jump ends at local
        // zero, so the item must already be a child of its cell.
        item.Transform.Position = start.Position;
        return Tween.Sequence()
            .AppendCallback(() =>
            {
                item.RenderAboveGameboard(true);
                if (item.boxCollider != null) item.boxCollider.Enabled = false;
            })
            .Append(item.Transform.DoLocalJump(Vector2.Zero, 0.5f, 1, 0.5f))
            .AppendCallback(() =>
            {
                item.RenderAboveGameboard(false);
                // A blocked cell keeps its item untouchable after landing.
                if (item.boxCollider != null && !(item.holderController?.IsCellBlocked() ?? false)) item.boxCollider.Enabled = true;
            })
            .SetLink(item.SceneObject);
    }

    /// <summary>
    /// Creates a copy of <paramref name="itemToCopy"/> in the target cell (when empty), else next to the origin,
    /// else in the board's first empty cell, and animates it from the origin; false when the board is full.
    /// </summary>
    public static bool TrySpawnItem(MergeHolderControllerScript? origin, MergeHolderControllerScript? target, GameboardItemDto itemToCopy,
        Func<GameboardItemComponent, Transform, Sequence> animation, out Sequence? spawnAnimation)
    {
        spawnAnimation = null;
        var board = LevelDescriptionControllerScript.Instance;
        // Leaves before anything is created, with a null animation for the caller.
        if (board == null || board.GetNumberOfEmptyHolders() <= 0) return false;
        var cell = target != null && target.IsEmpty() ? target : origin != null ? board.GetEmptyHolderAround(origin.cellIndex) : null;
        cell ??= board.GetEmptyHolder();
        if (cell == null) return false;
        // Without an origin the item starts from its own cell and so jumps on the spot.
        var start = origin != null ? origin.Transform : cell.Transform;
        // A new record takes over only the id and the two flags, so the copy shares no state such
        // as charges with the item it was made from.
        var created = ItemsFactoryControllerScript.Instance?.AddGameboardItemConfigToHolder(null,
            new GameboardItemDto(itemToCopy.itemConfigId, itemToCopy.blocked, itemToCopy.locked), cell);
        if (created?.GameboardItem is not { } item) return false;
        spawnAnimation = animation(item, start);
        return true;
    }
}
