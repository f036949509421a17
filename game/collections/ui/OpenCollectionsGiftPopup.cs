/*
 * Presents unopened exchange boxes and card packs one at a time and turns each into inventory
 * transactions. A grant event calls TriggerRewardOpenFlow, which asks the manager to show the
 * popup; TryConfigureNextGift then drops unknown ids and picks the next one, and
 * PersistGiftOpenStateChanges opens it through the controller. Boxes and packs share one id
 * parameter, so the exchange configurations are consulted to tell them apart. The card count
 * labels are reset before each gift and animated only for packs under a running multiplier.
 * Closing the popup passes control to the completed-collection popup.
 */
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// Where granted card packs and exchange boxes reach the player: boxes first, then packs, oldest first; a tap
/// opens each and its cards (or the box's rewards) fly out. Under a card multiplier the pack's count shows struck
/// through beside the drawn count. When no gift is left it hands over to the completed-collection popup.
/// </summary>
public sealed class OpenCollectionsGiftPopup : OpenGiftPopupBase
{
    public SceneObject? _cardBoostDisplayRoot;
    public Label? _oldCardCountText;
    public Label? _newCardCountText;
    public Label? _cardsText;
    public Transform? _strikethroughImageTransform;
    /// <summary>
    /// With the default durations and zero delays, the old count takes 0.5 s, the strikethrough 0.3
    /// s and the new count 0.5 s, one after another, for 1.3 s in all.
    /// </summary>
    public float _oldCardsInDuration = 0.5f;
    public float _oldCardsStrikethroughDuration = 0.3f;
    public float _newCardsInDuration = 0.5f;
    public float _cardsTextInDuration = 0.5f;
    public float _oldCardsInDelay;
    public float _oldCardsStrikethroughDelay;
    public float _newCardsInDelay;
    public float _cardsTextInDelay;
    public AllowShowOverPopupsChecker? _allowShowOverPopupsChecker;

    public static OpenCollectionsGiftPopup? Instance => SingleInstance<OpenCollectionsGiftPopup>.Instance;

    protected override void Awake()
    {
        if (!SingleInstance<OpenCollectionsGiftPopup>.TryClaim(this)) return;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        CollectionsController.OnCardPacksGrantedEvent += OnCardPacksGranted;
        CollectionsController.OnExchangeBoxGrantedEvent += OnExchangeBoxGranted;
    }

    protected override void OnDestroy()
    {
        // Both events are static on the controller class, so they would go on calling this popup
        // after its destruction if the handlers stayed attached.
        CollectionsController.OnCardPacksGrantedEvent -= OnCardPacksGranted;
        CollectionsController.OnExchangeBoxGrantedEvent -= OnExchangeBoxGranted;
        SingleInstance<OpenCollectionsGiftPopup>.Release(this);
        base.OnDestroy();
    }

    private void OnCardPacksGranted(List<string> cardPackIds) => TriggerRewardOpenFlow();

    private void OnExchangeBoxGranted(string exchangeBoxId) => TriggerRewardOpenFlow();

    public void TriggerRewardOpenFlow()
    {
        var manager = PopupManagerController.Instance;
        if (manager == null) return;
        // Another gift popup on top always rules out showing over it. Otherwise the optional
        // checker decides, and without a checker the answer is yes. The request is passed on
        // either way; only the flag differs.
        var allowOver = manager.CurrentlyShownPopup is not OpenGiftPopupBase && (_allowShowOverPopupsChecker?.CanBeShownOverPopup() ?? true);
        manager.ShowPopupIfNotEnqueued(this, allowOver);
    }

    /// <summary>
    /// A constant, because the case-by-case decision is made in TriggerRewardOpenFlow and passed to
    /// the manager there.
    /// </summary>
    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup()
    {
        if (CollectionsScreens.Controller is not { IsFeatureAvailable: true } controller) return false;
        // Looks only at whether the lists have entries, not whether their ids are known;
        // TryConfigureNextGift does that check and can still end up with no gift.
        if (controller.CurrentAlbumState is { } album && (album.UnopenedExchangeBoxes.Count > 0 || album.UnopenedCardPacks.Count > 0)) return true;
        return IsTestGift;
    }

    public override void ShowPopup()
    {
        base.ShowPopup();
        ResetCardBoostDisplayRoot();
    }

    /// <summary>
    /// Besides hiding the counts, this restores the zero scale from which the tweens in
    /// PreShowRewardAnimationExtras grow. Without it a second boosted pack would start with its
    /// labels already at full size.
    /// </summary>
    public void ResetCardBoostDisplayRoot()
    {
        _cardBoostDisplayRoot?.SetActive(false);
        if (_oldCardCountText != null) { _oldCardCountText.Text = ""; _oldCardCountText.Transform.LocalScale = System.Numerics.Vector2.Zero; }
        if (_newCardCountText != null) { _newCardCountText.Text = ""; _newCardCountText.Transform.LocalScale = System.Numerics.Vector2.Zero; }
        if (_cardsText != null) _cardsText.Transform.LocalScale = System.Numerics.Vector2.Zero;
        if (_strikethroughImageTransform != null) _strikethroughImageTransform.LocalScale = System.Numerics.Vector2.Zero;
    }

    protected override void GrantGiftForTestingInternal(string giftId)
    {
        ResetCardBoostDisplayRoot();
        var controller = CollectionsScreens.Controller;
        if (controller == null) return;
        // An id with an exchange configuration is granted as a box, and any other id is passed on
        // as a card pack.
        if (controller.TryGetExchangeConfiguration(giftId, out _)) controller.GrantExchangeBox(giftId);
        else controller.GrantCardPacks([giftId]);
    }

    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        nextGiftId = null;
        ResetCardBoostDisplayRoot();
        var controller = CollectionsScreens.Controller;
        if (controller == null)
        {
            Log(new OpenCollectionsGiftPopupException("CollectionsController not found."));
            return false;
        }
        if (controller.CurrentAlbumState is not { } album) return false;
        var boxes = album.UnopenedExchangeBoxes;
        // Walking backwards keeps removal simple: RemoveAt shifts only entries that were already
        // checked. For [A, x, B] with x unknown, B is kept at index 2, x is removed at 1, and A is
        // still at 0.
        for (var i = boxes.Count - 1; i >= 0; i--)
        {
            if (controller.TryGetExchangeConfiguration(boxes[i], out _)) continue;
            Logger.Log("OpenCardPackPopup.TryConfigureNextGift: exchangeBoxId " + boxes[i] + " not found; removing from unopened list.", LogLevel.Warning);
            boxes.RemoveAt(i);
        }
        var packs = album.UnopenedCardPacks;
        var albumConfig = controller.CurrentAlbumConfiguration;
        for (var i = packs.Count - 1; i >= 0; i--)
        {
            // Packs are looked up in the current album's configuration, so a pack that this album
            // does not define is dropped. Without any configuration the lookup gives null for each
            // id and the list is emptied.
            if (albumConfig?.GetCardPackConfiguration(packs[i]) != null) continue;
            Logger.Log("OpenCardPackPopup.TryConfigureNextGift: cardPackId " + packs[i] + " not found in current album; removing from unopened list.", LogLevel.Warning);
            packs.RemoveAt(i);
        }
        // Chosen only after both lists are pruned, so index 0 is an entry whose configuration was
        // found. A pack is reached only when no box remains; if both lists are empty, the method
        // reports that no gift is left.
        var candidate = boxes.Count > 0 ? boxes[0] : packs.Count > 0 ? packs[0] : null;
        if (candidate == null) return false;
        nextGiftId = candidate;
        Logger.Log("OpenCardPackPopup.TryConfigureNextGift: nextGiftId = " + candidate, LogLevel.Debug);
        return true;
    }

    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var controller = CollectionsScreens.Controller;
        if (controller == null)
        {
            Log(new OpenCollectionsGiftPopupException("CollectionsController not found."));
            return [];
        }
        // The box test comes first, so an id known as both a box and a pack would be opened as a
        // box, in line with the order in TryConfigureNextGift.
        if (controller.TryGetExchangeConfiguration(giftId, out _))
        {
            var config = controller.GetExchangeConfiguration(giftId);
            if (config == null)
            {
                Log(new OpenCollectionsGiftPopupException("Exchange box with id " + giftId + " not found."));
                return [];
            }
            var granted = await controller.OpenExchangeBox(config);
            // Copies the granted transactions into a new list to match the return type; null
            // becomes an empty list.
            return granted == null ? [] : new List<InventoryTransaction>(granted);
        }
        var pack = controller.CurrentAlbumConfiguration?.GetCardPackConfiguration(giftId);
        if (pack == null)
        {
            Log(new OpenCollectionsGiftPopupException("Card pack with id " + giftId + " not found."));
            return [];
        }
        var cards = await controller.OpenCardPack(pack);
        // Each card becomes its own transaction of amount 1, so two copies of one card stay two
        // entries and the list's length equals the number of cards kept. Null cards and cards
        // without an EngineId are left out.
        return cards == null ? [] : cards.Where(c => c?.EngineId != null).Select(c => new InventoryTransaction(c.EngineId!, 1)).ToList();
    }

    protected override Sequence? PreShowRewardAnimationExtras(string giftId, List<InventoryTransaction> itemsInGift)
    {
        ResetCardBoostDisplayRoot();
        var pack = CollectionsScreens.Controller?.CurrentAlbumConfiguration?.GetCardPackConfiguration(giftId);
        // Returning null means no extra animation: boxes have no pack configuration to find, and a
        // pack without a running multiplier has only one count to show.
        if (pack == null) return null;
        if (!CardMultiplier.IsRunning()) return null;
        if (_oldCardCountText != null) _oldCardCountText.Text = pack.NumberOfCards.ToString(CultureInfo.InvariantCulture);
        // Counts list entries, not summed amounts, which works because a pack yields one
        // transaction per card. A pack configured for 5 cards that produced 10 entries shows 5
        // struck through beside 10.
        if (_newCardCountText != null) _newCardCountText.Text = itemsInGift.Count.ToString(CultureInfo.InvariantCulture);
        _cardBoostDisplayRoot?.SetActive(true);
        var sequence = Tween.Sequence();
        if (_oldCardCountText != null)
            sequence.Append(_oldCardCountText.Transform.DoScale(1f, _oldCardsInDuration).SetDelay(_oldCardsInDelay).SetEase(Ease.OutBack));
        if (_strikethroughImageTransform != null)
            sequence.Append(_strikethroughImageTransform.DoScale(1f, _oldCardsStrikethroughDuration).SetDelay(_oldCardsStrikethroughDelay).SetEase(Ease.OutBack));
        if (_newCardCountText != null)
            sequence.Append(_newCardCountText.Transform.DoScale(1f, _newCardsInDuration).SetDelay(_newCardsInDelay).SetEase(Ease.OutBack));
        // Join runs this word alongside the tween appended last, normally the new count. If that
        // label is not assigned, it accompanies the strikethrough or the old count instead.
        if (_cardsText != null)
            sequence.Join(_cardsText.Transform.DoScale(1f, _cardsTextInDuration).SetDelay(_cardsTextInDelay).SetEase(Ease.OutBack));
        return sequence;
    }

    protected override void OnGiftPopupClosedInternal()
    {
        base.OnGiftPopupClosedInternal();
        // TryShowPopup declines while the manager still reports a gift popup as current, so this
        // handover works only once this popup no longer counts as shown; hence it follows the base
        // call.
        CompletedCollectionGiftPopup.Instance?.TryShowPopup();
    }

    private static void Log(OpenCollectionsGiftPopupException exception) => CollectionsScreens.LogWithTrace(exception);

    /// <summary>A gift could not be found or opened; only logged.</summary>
    public sealed class OpenCollectionsGiftPopupException(string message) : Exception(message);
}
