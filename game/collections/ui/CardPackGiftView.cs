/*
 * Draws a card pack closed or torn open and describes what it guarantees. UpdateSprites picks the
 * pictures through CardPackArt, SetSpritesActive swaps the intact top for the torn parts, and
 * StartOpenAnimation moves the top. SetUnopened undoes the tear by restoring the recorded resting
 * pose, so it belongs between two openings. The guarantee texts come from the pack data of the
 * current album, and ConfigureDropRatesInfo shows them only while _showDropRatesInfo is on.
 */
using System.Numerics;
using Engine.Core;
using Quorvanta.Localization.Runtime;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// A card pack as a gift: its body by star count, the intact top or, once opened, the torn top, torn edge and
/// interior (gold parts for gold packs); the tear moves the top along its keyframes. It can also show the pack's
/// card count and guarantee line, and a button to the drop-rate popup.
/// </summary>
public sealed class CardPackGiftView : GiftViewBase
{
    public UIRect? _cardPackTopRoot;
    public Image? _cardPackBottomImage;
    public Image? _cardPackTopImage;
    public Image? _cardPackTopRippedImage;
    public Image? _cardPackBottomRippedImage;
    public Image? _cardPackTopInteriorImage;
    public SceneObject? _dropRatesRoot;
    public Label? _cardsInPackText;
    public Label? _guaranteesText;
    /// <summary>Gold stars drawn after the guarantee line (the label cannot draw sprites inside text).</summary>
    public SceneObject?[] _guaranteeStars = [];
    public string _goldStarSpriteAsset = "gold_star";
    public string _minimumGuaranteePrefix = "Min 1";
    public SceneObject? _infoButton;
    public Vector2 _referenceWidthAndHeight = CardPackTopKeyframe.DefaultReferenceSize;
    public CardPackTopKeyframe[] _cardPackTopKeyframes = CardPackTopKeyframe.DefaultTear();
    public bool _showDropRatesInfo;
    public bool _splitDropRatesInfoWithNewline = true;
    /// <summary>
    /// Indexed by the body index of CardPackArt: 0 to 4 for one to five stars and 5 for the
    /// guaranteed-new pack, hence six entries.
    /// </summary>
    public Sprite?[] _cardPackBottoms = new Sprite?[6];
    public Sprite? _cardPackNormalTop, _cardPackNormalTopRipped, _cardPackNormalBottomRipped, _cardPackNormalInterior;
    public Sprite? _cardPackGoldTop, _cardPackGoldTopRipped, _cardPackGoldBottomRipped, _cardPackGoldInterior;
    /// <summary>
    /// The pack last shown or described; ShowDropRatesPopup opens the chances for this id.
    /// </summary>
    public string? _cardPackId;
    /// <summary>
    /// The resting pose of the top, together with the rotation below: a tear starts from it and
    /// SetUnopenedImmediate returns to it.
    /// </summary>
    public Vector2 _cardPackTopRootInitialPosition;
    public float _cardPackTopRootInitialRotation;

    private Sequence? _tear;

    public Sequence? TearSequence => _tear;

    protected override void Awake() => _infoButton?.SetActive(false);

    protected override void Start() => RecordTopStart();

    /// <summary>
    /// Runs at Start and again before each tear, so a top that has been moved since Start tears
    /// from where it now stands. Called on a torn pack, it would record the torn pose as the
    /// resting one.
    /// </summary>
    private void RecordTopStart()
    {
        if (_cardPackTopRoot == null) return;
        _cardPackTopRootInitialPosition = _cardPackTopRoot.AnchoredPosition;
        _cardPackTopRootInitialRotation = _cardPackTopRoot.Transform.LocalRotation;
    }

    /// <summary>
    /// Does all its work before returning, so callers may discard the task.
    /// </summary>
    public override Task SetUnopened(string giftId)
    {
        SetUnopenedImmediate(giftId);
        ConfigureDropRatesInfo(giftId);
        return Task.CompletedTask;
    }

    public void SetUnopenedImmediate(string cardPackId)
    {
        // A tear still running would go on moving the top after its pose is restored below, so it
        // is stopped first.
        _tear?.Kill();
        UpdateSprites(cardPackId);
        SetSpritesActive(false);
        if (_cardPackTopRoot == null) return;
        _cardPackTopRoot.AnchoredPosition = _cardPackTopRootInitialPosition;
        _cardPackTopRoot.Transform.LocalRotation = _cardPackTopRootInitialRotation;
    }

    public override async Task SetOpened(string giftId)
    {
        UpdateSprites(giftId);
        var tear = StartOpenAnimation();
        // Waits until the tear ends. With cancelOnKill off, a tear killed midway, as
        // SetUnopenedImmediate does, does not reach the caller as a cancellation.
        if (tear.IsActive) await tear.AsTask(cancelOnKill: false);
    }

    public void UpdateSprites(string cardPackId)
    {
        // An unknown id throws here, before the stored id or a sprite has changed, so the view
        // keeps showing the previous pack.
        var (body, gold) = CardPackArt.For(cardPackId);
        _cardPackId = cardPackId;
        if (_cardPackBottomImage != null) _cardPackBottomImage.Sprite = GetCardPackBottom(cardPackId);
        if (_cardPackTopImage != null) _cardPackTopImage.Sprite = GetCardPackTop(cardPackId);
        if (_cardPackTopRippedImage != null) _cardPackTopRippedImage.Sprite = gold ? _cardPackGoldTopRipped : _cardPackNormalTopRipped;
        if (_cardPackBottomRippedImage != null) _cardPackBottomRippedImage.Sprite = gold ? _cardPackGoldBottomRipped : _cardPackNormalBottomRipped;
        if (_cardPackTopInteriorImage != null) _cardPackTopInteriorImage.Sprite = gold ? _cardPackGoldInterior : _cardPackNormalInterior;
        _ = body;
    }

    public Sprite? GetCardPackBottom(string cardPackId)
    {
        var (body, _) = CardPackArt.For(cardPackId);
        // Gold packs share the bodies of the normal ones: "card_pack_3" and "card_pack_3g" both
        // use index 2. An array shorter than the index gives no sprite instead of an exception.
        return body < _cardPackBottoms.Length ? _cardPackBottoms[body] : null;
    }

    public Sprite? GetCardPackTop(string cardPackId) => CardPackArt.For(cardPackId).Gold ? _cardPackGoldTop : _cardPackNormalTop;

    /// <summary>
    /// The bottom is shown in both states, since a torn pack keeps its body; only the top parts
    /// change places.
    /// </summary>
    public void SetSpritesActive(bool opened)
    {
        _cardPackTopImage?.SceneObject.SetActive(!opened);
        _cardPackTopRippedImage?.SceneObject.SetActive(opened);
        _cardPackBottomRippedImage?.SceneObject.SetActive(opened);
        _cardPackTopInteriorImage?.SceneObject.SetActive(opened);
        _cardPackBottomImage?.SceneObject.SetActive(true);
    }

    /// <summary>The tear, played at once: the top follows its keyframes scaled to this view's size.</summary>
    public Sequence StartOpenAnimation()
    {
        // The pose has to be recorded before the new tear is built, because the sequence below
        // takes it as its starting point.
        RecordTopStart();
        SetSpritesActive(true);
        _tear?.Kill();
        if (_cardPackTopRoot == null) return Tween.Sequence();
        var size = UIRect.Of(SceneObject).Size;
        _tear = CardPackTopKeyframe.BuildTearSequence(_cardPackTopRoot, _cardPackTopKeyframes, size, _referenceWidthAndHeight, _cardPackTopRootInitialPosition, _cardPackTopRootInitialRotation);
        _tear.SetLink(SceneObject);
        return _tear;
    }

    /// <summary>
    /// Switches the information on or off as a whole. If the pack is not found, the texts and stars
    /// of the previous one remain.
    /// </summary>
    public void ConfigureDropRatesInfo(string cardPackId)
    {
        _cardPackId = cardPackId;
        _dropRatesRoot?.SetActive(_showDropRatesInfo);
        if (!_showDropRatesInfo) return;
        var pack = GetCardPackData(cardPackId);
        if (pack == null) return;
        var shortDescription = GetShortGuaranteesDescription(cardPackId);
        // With the default prefix, a new-card guarantee reads "Min 1" and "NEW". A first
        // guaranteed rarity of 4 reads "Min 1" followed by four star icons, and a pack without a
        // guarantee gets an empty text.
        if (_guaranteesText != null)
            _guaranteesText.Text = shortDescription.Length == 0 ? "" : _minimumGuaranteePrefix + (_splitDropRatesInfoWithNewline ? "\n" : " ") + GuaranteeLineText(pack);
        // A new-card guarantee wins over a rarity, so its stars are all switched off. A count
        // above the number of icons lights just the icons there are.
        var stars = IsNewGuarantee(pack) ? 0 : FirstGuaranteedRarity(pack);
        for (var i = 0; i < _guaranteeStars.Length; i++) _guaranteeStars[i]?.SetActive(i < stars);
        if (_cardsInPackText != null) _cardsInPackText.Text = string.Format("{0}", pack.NumberOfCards);
    }

    public void TurnOnDropRatesDisplay(string cardPackId)
    {
        _showDropRatesInfo = true;
        ConfigureDropRatesInfo(cardPackId);
    }

    public void ShowInfoButton(bool show) => _infoButton?.SetActive(show);

    /// <summary>Sent by an item view shown in a store product: packs sold in the store offer the drop rates.</summary>
    public void ConfigureForIap() => _infoButton?.SetActive(true);

    public void ShowDropRatesPopup()
    {
        var popup = CardPackDropRatePopup.Instance;
        // The id is null until a pack has been shown or described, and then there is nothing to
        // open.
        if (popup == null || _cardPackId == null) return;
        popup.Configure(_cardPackId);
        popup.ShowPopup();
    }

    /// <summary>
    /// Null also means that there is no controller or no current album; each miss is logged as an
    /// error, and callers must handle null.
    /// </summary>
    public static FirestoreCardPackData? GetCardPackData(string? cardPackId)
    {
        var pack = CollectionsScreens.Controller?.CurrentAlbumConfiguration?.GetCardPackConfiguration(cardPackId);
        if (pack == null) Logger.Log("CardPackGiftView.GetCardPackData: Card pack with id " + cardPackId + " not found.", LogLevel.Error);
        return pack;
    }

    /// <summary>"NEW" for a pack with a new-card guarantee, else one gold star tag per star of its first guaranteed card, else empty.</summary>
    public string GetShortGuaranteesDescription(string cardPackId)
    {
        var pack = GetCardPackData(cardPackId);
        return pack == null ? "" : ShortGuarantees(pack, _goldStarSpriteAsset);
    }

    public string GetLongGuaranteesDescription(string cardPackId)
    {
        var shortDescription = GetShortGuaranteesDescription(cardPackId);
        if (shortDescription.Length == 0) return "";
        // A non-empty short description proves that the pack was found, so it is taken as not null
        // here.
        var pack = GetCardPackData(cardPackId)!;
        // Counts list entries, not true values, and takes the longer list: two new-card entries
        // and one rarity give 2.
        var count = Math.Max(pack.GuaranteedNew?.Count ?? 0, pack.GuaranteedRarities?.Count ?? 0);
        return string.Format(BrnxTerms.Collections.DropRatesDescription, count, shortDescription);
    }

    public static string ShortGuarantees(FirestoreCardPackData pack, string goldStarSpriteName)
    {
        if (IsNewGuarantee(pack)) return "NEW";
        var stars = FirstGuaranteedRarity(pack);
        // Zero or less means no star guarantee; the check also keeps a negative count away from
        // Repeat, which would throw.
        return stars <= 0 ? "" : string.Concat(Enumerable.Repeat("<sprite name=\"" + goldStarSpriteName + "\">", stars));
    }

    /// <summary>
    /// One true entry is enough; a missing or empty list counts as no guarantee.
    /// </summary>
    private static bool IsNewGuarantee(FirestoreCardPackData pack) => pack.GuaranteedNew?.Any(n => n) == true;

    /// <summary>
    /// Only the first entry is read: rarities 3 and 5 give 3. A missing or empty list gives 0,
    /// which callers take as no star guarantee.
    /// </summary>
    private static int FirstGuaranteedRarity(FirestoreCardPackData pack) => pack.GuaranteedRarities is { Count: > 0 } rarities ? rarities[0] : 0;

    // The label cannot draw sprites, so a star guarantee is drawn by the star icons after the prefix.
    private static string GuaranteeLineText(FirestoreCardPackData pack) => IsNewGuarantee(pack) ? "NEW" : "";
}
