/*
 * Shows one slot of an endless offer and runs its animations. Configure comes first: it stores the
 * offer, the state and the two indexes, picks the slot by wrapping the panel index, and then sets
 * colours, pattern, prices, rewards, points, lock and arrow. The animation methods work on what it
 * left behind and return a sequence or a task the caller can wait for. Their tweens are linked to
 * the panel's object, and a wait ends quietly when its tween is cancelled. Configure may run again
 * on the same view, so it replaces earlier rewards and tap handlers and resets the scales that
 * claiming or hiding changed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// One panel of the endless offer grid: its slot's colours (each list taken at the panel index modulo its length),
/// the background pattern, the price button, the rewards, the reward-track points badge, the lock and the arrow to
/// the next panel; and the animations the popup drives (unlock, claim, hide, show, move, arrows).
/// </summary>
public sealed class EndlessOfferPanelView : SceneBehaviour
{
    /// <summary>
    /// Every value needs an entry in Arrows, because ArrowFor throws for a direction it doesn't
    /// find there.
    /// </summary>
    public enum NextPanelDirection
    {
        Left = 0,
        Right = 1,
        Down = 2,
        Up = 3,
    }

    /// <summary>
    /// Source of pattern sprites, currency sprites and arrow directions. Without it the sprites are
    /// cleared and no arrow is shown.
    /// </summary>
    public OfferViewsConfig? _viewsConfig;
    public Image? _frameImage;
    public Image? _outerPanelImage;
    public Image? _outerPanelGradientImage;
    public Image? _innerPanelImage;
    public Image? _rewardTrackPointsCurrencyImage;
    public Image? _rewardTrackPointsBackground;
    public Image? _rewardTrackPointsFrame;
    /// <summary>
    /// Replaces the alpha of the inner colour on the window only; rewards and points badge receive
    /// the colour as parsed.
    /// </summary>
    public float _innerPanelImageAlpha = 0.5f;
    public List<SceneObject> _patternRoots = new();
    public SceneObject? _rewardRoot;
    public SceneObject? _rewardTrackPointsRoot;
    /// <summary>
    /// Scaled between 0 and 1 rather than switched on and off, so each entry should be designed for
    /// a scale of 1.
    /// </summary>
    public List<SceneObject> _lockIconRoots = new();
    public SceneObject? _offerButtonWithRewardTrackPointsRoot;
    public SceneObject? _offerButtonWithoutRewardTrackPointsRoot;
    public Label? _rewardTrackPointsText;
    public InventoryItemClaimAnimatorConfigBase? _rewardClaimAnimator;
    public InventoryItemClaimAnimatorConfigBase? _rewardTrackPointsClaimAnimator;
    public List<OfferCostButton> _offerCostButtons = new();
    public Prefab? _rewardPrefab;
    public SceneObject? _nextPanelArrowLeft;
    public SceneObject? _nextPanelArrowRight;
    public SceneObject? _nextPanelArrowUp;
    public SceneObject? _nextPanelArrowDown;
    public Canvas? _nextPanelArrowLeftCanvas;
    public Canvas? _nextPanelArrowRightCanvas;
    public Canvas? _nextPanelArrowUpCanvas;
    public Canvas? _nextPanelArrowDownCanvas;
    /// <summary>
    /// Shared by the lock, the arrows, the points badge and the showing and hiding of the panel, so
    /// changing it shifts the timing of them all.
    /// </summary>
    public float _scaleDuration = 0.45f;
    public float _moveDuration = 1f;
    public float _shadowImageShadePercent = 0.15f;
    public float _rewardTrackPointsBackgroundTintPercent = 0.25f;
    public Ease _scaleEase = Ease.OutBack;
    public Ease _moveEase = Ease.OutCubic;

    private FirestoreEndlessOfferData? _offerData;
    private EndlessOfferStateDto? _offerState;
    private int _panelIndex;
    private int _panelViewIndex;
    private FirestoreEndlessOfferSlotData? _panelData;
    /// <summary>
    /// The price as handed to the buttons: the registrar's translation, or the slot's own payment
    /// when there is none.
    /// </summary>
    private InventoryTransaction? _translatedPayment;
    private List<InventoryTransaction> _reward = new();
    private readonly List<InventoryItemAndQuantityViewBase> _rewardViews = new();
    /// <summary>
    /// The scale each arrow had before the view first touched it. Hiding sets arrows to zero, so
    /// showing one again needs this value.
    /// </summary>
    private readonly Dictionary<SceneObject, Vector2> _arrowStartScales = new();

    /// <summary>Position in the endless chain.</summary>
    public int PanelIndex => _panelIndex;

    /// <summary>Position in the popup's grid, row by row.</summary>
    public int PanelViewIndex => _panelViewIndex;

    public FirestoreEndlessOfferSlotData? PanelData => _panelData;

    public InventoryTransaction? TranslatedPayment => _translatedPayment;

    public IReadOnlyList<InventoryItemAndQuantityViewBase> RewardViews => _rewardViews;

    /// <summary>Whether the price buttons take taps (the panel is bought or next to buy).</summary>
    public bool IsUnlocked => _offerCostButtons.Any(b => b?.Button is { Interactable: true });

    /// <summary>The arrow now shown (scale above zero), or none.</summary>
    public NextPanelDirection? ShownDirection =>
        Arrows().Where(a => a.Arrow != null && a.Arrow.Transform.LocalScale.X > 0.01f).Select(a => (NextPanelDirection?)a.Direction).FirstOrDefault();

    /// <summary>
    /// Sets the whole panel up for one position in the chain and one place in the grid, without
    /// animation. Throws on a null offer or state, and on an offer without slots.
    /// </summary>
    public void Configure(FirestoreEndlessOfferData offerData, EndlessOfferStateDto offerState, int panelIndex, int panelViewIndex)
    {
        ArgumentNullException.ThrowIfNull(offerData);
        ArgumentNullException.ThrowIfNull(offerState);
        // Must run before the arrows are first hidden further down. The key check keeps a second
        // Configure from recording the zero scale of a hidden arrow as its proper size.
        foreach (var (arrow, _, _) in Arrows())
            if (arrow != null && !_arrowStartScales.ContainsKey(arrow)) _arrowStartScales[arrow] = arrow.Transform.LocalScale;
        _offerData = offerData;
        _offerState = offerState;
        _panelIndex = panelIndex;
        _panelViewIndex = panelViewIndex;

        var slots = offerData.Slots is { Count: > 0 } s ? s : throw new OffersControllerException("Offer " + offerData.EngineId + " has no slots");
        // The slots repeat endlessly: with 5 slots, panel 7 shows slot 2.
        _panelData = slots[Modulo(panelIndex, slots.Count)];
        // A slot without a payment counts as free, with a quantity of 1.
        var payment = _panelData?.Payment ?? new InventoryTransaction(PaymentProcessor.FREE_IDENTIFIER, 1);
        _translatedPayment = InventoryRegistrar.Translate(payment) ?? payment;
        _reward = _panelData?.Reward?.Where(r => r != null).Select(r => r!).ToList() ?? new List<InventoryTransaction>();

        var inner = ApplyColors(offerData);
        ApplyPattern(offerData);
        // Configures the buttons of both roots, since which one is visible is only settled in
        // ShowRewardTrackPoints.
        foreach (var button in _offerCostButtons) button?.Configure(_translatedPayment);
        // Has to come before the points badge, which takes its outline shade from the first reward
        // view made here.
        ShowRewards(inner);
        ShowRewardTrackPoints(offerData, inner);
        // Every panel up to and including the unlocked index is open: with an index of 3, panel 3
        // takes taps and panel 4 is locked.
        UpdateLockState(offerState.UnlockedIndex >= panelIndex, withAnimation: false);
        ShowNextPanelDirectionAt(panelViewIndex, animated: false);
        foreach (var button in _offerCostButtons)
        {
            if (button?.Button is not { } b) continue;
            // Without this, each further Configure would add another handler and one tap would try
            // to buy several times. It also removes handlers added elsewhere, so others must be
            // attached after Configure.
            b.OnClick.RemoveAllListeners();
            // The popup is looked up at the tap, not now; a tap while there is none does nothing.
            b.OnClick.AddListener(() => EndlessOfferPopup.Instance?.TryPurchasePanel(this));
        }
    }

    // Frame: header colour 0; gradient: the bottom colour; outer: the top colour; inner: the inner colour, see-through.
    private Color ApplyColors(FirestoreEndlessOfferData offerData)
    {
        var header = offerData.GetParsedHeaderColors();
        var top = offerData.GetParsedOuterColorsTop();
        var bottom = offerData.GetParsedOuterColorsBottom();
        var innerColors = offerData.GetParsedInnerColors();
        // Each list wraps by its own length, so lists of different lengths drift against each
        // other: panel 4 takes entry 1 of three inner colours but entry 0 of two top colours. An
        // empty list would throw here.
        var inner = innerColors[Modulo(_panelIndex, innerColors.Length)];
        if (_frameImage != null) _frameImage.Color = header[0];
        if (_outerPanelGradientImage != null) _outerPanelGradientImage.Color = bottom[Modulo(_panelIndex, bottom.Length)];
        if (_outerPanelImage != null) _outerPanelImage.Color = top[Modulo(_panelIndex, top.Length)];
        if (_innerPanelImage != null) _innerPanelImage.Color = inner.WithAlpha(_innerPanelImageAlpha);
        return inner;
    }

    private void ApplyPattern(FirestoreEndlessOfferData offerData)
    {
        if (_patternRoots.Count == 0) return;
        // Alternates the arrangements along the chain: with two roots, panel 5 uses the second.
        var active = Modulo(_panelIndex, _patternRoots.Count);
        var sprite = _viewsConfig?.GetPatternSprite(offerData.BackgroundPatternId);
        for (var i = 0; i < _patternRoots.Count; i++)
        {
            var root = _patternRoots[i];
            if (root == null) continue;
            // Must happen before the images are visited, because the check below only lets images
            // through that are active in the hierarchy.
            root.SetActive(i == active);
            if (i != active) continue;
            foreach (var image in root.GetComponentsInChildren<Image>())
                if (image.SceneObject.ActiveInHierarchy) image.Sprite = sprite;
        }
    }

    private void ShowRewards(Color inner)
    {
        // Tiles may already have been destroyed from outside, so each is checked before it is
        // destroyed here.
        foreach (var view in _rewardViews)
            if (view != null && !view.IsDestroyed) SceneObject.Destroy(view.SceneObject);
        // Cleared before the early return, so that a view without root or template ends with an
        // empty list and not with destroyed tiles.
        _rewardViews.Clear();
        if (_rewardRoot == null || _rewardPrefab == null) return;
        foreach (var reward in _reward)
        {
            var view = SceneObject.Instantiate<InventoryItemAndQuantityViewBase>(_rewardPrefab, _rewardRoot);
            view.Initialize(reward.InventoryIdentifier, reward.Quantity, true);
            view.SetRewardColorScheme(inner);
            _rewardViews.Add(view);
        }
    }

    private void ShowRewardTrackPoints(FirestoreEndlessOfferData offerData, Color inner)
    {
        var points = _panelData?.RewardTrackPoints ?? 0;
        // Points show only when the offer has a reward track and the slot gives more than 0;
        // otherwise the plain button's root takes over.
        var withPoints = offerData.HasRewardTrack && points > 0;
        _offerButtonWithRewardTrackPointsRoot?.SetActive(withPoints);
        _offerButtonWithoutRewardTrackPointsRoot?.SetActive(!withPoints);
        // Undoes the shrinking in AnimateClaimed, so a reused panel shows its badge again.
        if (_rewardTrackPointsRoot != null) _rewardTrackPointsRoot.Transform.LocalScale = Vector2.One;
        if (!withPoints) return;
        if (_rewardTrackPointsFrame != null) _rewardTrackPointsFrame.Color = inner;
        if (_rewardTrackPointsBackground != null) _rewardTrackPointsBackground.Color = ColorUtils.TintOrShade(inner, _rewardTrackPointsBackgroundTintPercent);
        if (_rewardTrackPointsText != null)
        {
            // Comes from the first reward tile, so that badge and quantity texts are outlined
            // alike; with no tiles the inner colour is put through TintOrShade with −0.35.
            var shaded = _rewardPrefabShade(inner);
            _rewardTrackPointsText.OutlineColor = OutlineColors.To8Bit(shaded);
            // Only supplies a width where the label has none, as the outline colour wouldn't show
            // without it; a width set in the template stays.
            if (_rewardTrackPointsText.OutlineWidth <= 0) _rewardTrackPointsText.OutlineWidth = DynamicElement.DefaultOutlineWidth;
            _rewardTrackPointsText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", points);
        }
        if (_rewardTrackPointsCurrencyImage != null) _rewardTrackPointsCurrencyImage.Sprite = _viewsConfig?.GetCurrencySprite(offerData.CurrencyId);
    }

    // The reward template's own shade of a colour (its outline darkening), from a view it makes; plain colour without one.
    private Color _rewardPrefabShade(Color color) =>
        _rewardViews.FirstOrDefault() is { } view ? view.GetShadedColor(color) : ColorUtils.TintOrShade(color, -0.35f);

    /// <summary>The price buttons take taps exactly when unlocked; the lock icons grow or shrink (animated: joined into one sequence).</summary>
    public Sequence UpdateLockState(bool isUnlocked, bool withAnimation)
    {
        // Takes effect at once, even when animated: on unlocking, the price can be tapped while
        // the locks are still shrinking.
        foreach (var button in _offerCostButtons)
            if (button?.Button is { } b) b.Interactable = isUnlocked;
        var target = isUnlocked ? 0f : 1f;
        var sequence = Tween.Sequence();
        foreach (var icon in _lockIconRoots)
        {
            if (icon == null) continue;
            if (!withAnimation)
            {
                // Sets the final scale directly, so the sequence returned has nothing joined to
                // it.
                icon.Transform.LocalScale = new Vector2(target);
                continue;
            }
            // Starts from the opposite state whatever the current scale. Animating an unlock on a
            // panel already open therefore brings the locks back at full size for a moment.
            icon.Transform.LocalScale = new Vector2(1f - target);
            _ = sequence.Join(icon.Transform.DoScale(target, _scaleDuration).SetEase(_scaleEase));
        }
        return sequence.SetLink(SceneObject);
    }

    /// <summary>The unlock animation: the lock icons shrink away and the price becomes tappable.</summary>
    public Sequence Unlock() => UpdateLockState(true, withAnimation: true);

    /// <summary>
    /// Needs an earlier Configure; before it there is no offer to ask for a direction, so the
    /// arrows are just hidden and the task is already complete.
    /// </summary>
    public Task ShowNextPanelDirection(int panelViewIndex) => ShowNextPanelDirectionAt(panelViewIndex, animated: true);

    /// <summary>Shrinks all four arrows to nothing; completes when all have.</summary>
    public Task HideNextPanelDirection()
    {
        var sequence = Tween.Sequence();
        foreach (var (arrow, _, _) in Arrows())
            if (arrow != null) _ = sequence.Join(arrow.Transform.DoScale(0f, _scaleDuration));
        return Await(sequence.SetLink(SceneObject));
    }

    /// <summary>
    /// Also the first step of showing an arrow, which keeps two from being visible together.
    /// </summary>
    public void HideNextPanelDirectionInstant()
    {
        foreach (var (arrow, _, _) in Arrows())
            if (arrow != null) arrow.Transform.LocalScale = Vector2.Zero;
    }

    /// <summary>
    /// Hides all arrows, asks the views config which way the next panel lies from this grid place,
    /// and brings up that arrow. With no offer, no config or no arrow object for the direction, the
    /// panel is left without one.
    /// </summary>
    private Task ShowNextPanelDirectionAt(int panelViewIndex, bool animated)
    {
        HideNextPanelDirectionInstant();
        if (_offerData == null || _viewsConfig == null) return Task.CompletedTask;
        var direction = _viewsConfig.GetNextPanelDirection(_offerData, _offerState, panelViewIndex);
        var (arrow, canvas) = ArrowFor(direction);
        if (arrow == null) return Task.CompletedTask;
        if (canvas != null)
        {
            // Over the neighbouring panel, which comes later in the same canvas.
            var parentCanvas = SceneObject.Parent?.GetComponentInParent<Canvas>();
            // Lets the arrow's canvas sort by its own order instead of its place in the hierarchy.
            canvas.OverrideSorting = true;
            if (parentCanvas != null)
            {
                canvas.SortingLayerName = parentCanvas.SortingLayerName;
                // One above the surrounding canvas, for example 11 over 10. The value is read at
                // this moment, so a later change of the parent's order takes effect only when an
                // arrow is next shown.
                canvas.SortingOrder = parentCanvas.SortingOrder + 1;
            }
        }
        // Returns the arrow to its designed size, which need not be 1.
        var scale = _arrowStartScales.TryGetValue(arrow, out var start) ? start : Vector2.One;
        if (!animated)
        {
            arrow.Transform.LocalScale = scale;
            return Task.CompletedTask;
        }
        arrow.Transform.LocalScale = Vector2.Zero;
        return Await(arrow.Transform.DoScale(scale, _scaleDuration).SetEase(_scaleEase).SetLink(SceneObject));
    }

    /// <summary>Every reward flies off with its claim animation and the points badge shrinks away; completes when all have.</summary>
    public Task AnimateClaimed()
    {
        var animations = new List<Task>();
        foreach (var view in _rewardViews)
        {
            if (view == null || view.IsDestroyed || _rewardClaimAnimator == null) continue;
            // The animator is given the tile while it still has its shown scale. Only then is the
            // tile set to zero, without waiting for the animation to end, so the two steps can't
            // be swapped.
            animations.Add(Await(_rewardClaimAnimator.AnimateClaimed(view)));
            view.Transform.LocalScale = Vector2.Zero;
        }
        if (_offerData?.HasRewardTrack == true && _rewardTrackPointsRoot != null)
            animations.Add(Await(_rewardTrackPointsRoot.Transform.DoScale(0f, _scaleDuration).SetLink(SceneObject)));
        // Completes at once when there was nothing to animate.
        return Task.WhenAll(animations);
    }

    /// <summary>
    /// Scales the whole panel to zero but leaves it active and configured, so ShowPanel can bring
    /// it back.
    /// </summary>
    public Task HidePanel() => Await(Transform.DoScale(0f, _scaleDuration).SetEase(_scaleEase).SetLink(SceneObject));

    /// <summary>
    /// Grows from the current scale, so the effect is only visible on a panel that was hidden or
    /// shrunk before.
    /// </summary>
    public Task ShowPanel() => Await(Transform.DoScale(1f, _scaleDuration).SetEase(_scaleEase).SetLink(SceneObject));

    /// <summary>
    /// The target is a world position, not a place within the row.
    /// </summary>
    public Task MoveToPosition(Vector2 worldPosition) => Await(Transform.DoMove(worldPosition, _moveDuration).SetEase(_moveEase).SetLink(SceneObject));

    /// <summary>
    /// The one table that ties arrow, canvas and direction together. The fields are read anew on
    /// each pass, and entries may hold null objects, which callers check.
    /// </summary>
    private IEnumerable<(SceneObject? Arrow, Canvas? Canvas, NextPanelDirection Direction)> Arrows()
    {
        yield return (_nextPanelArrowLeft, _nextPanelArrowLeftCanvas, NextPanelDirection.Left);
        yield return (_nextPanelArrowRight, _nextPanelArrowRightCanvas, NextPanelDirection.Right);
        yield return (_nextPanelArrowDown, _nextPanelArrowDownCanvas, NextPanelDirection.Down);
        yield return (_nextPanelArrowUp, _nextPanelArrowUpCanvas, NextPanelDirection.Up);
    }

    private (SceneObject? Arrow, Canvas? Canvas) ArrowFor(NextPanelDirection direction)
    {
        // First throws if the direction has no entry, whereas an entry whose arrow isn't set comes
        // back as null.
        var found = Arrows().First(a => a.Direction == direction);
        return (found.Arrow, found.Canvas);
    }

    // A killed tween (the panel went away) ends the wait rather than failing it.
    private static async Task Await(Tween tween)
    {
        try
        {
            await tween.AsTask();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Keeps the result within 0 to count − 1 for negative indexes too, where % alone would give a
    /// negative one: −1 of 5 becomes (−1 + 5) % 5 = 4. The count must not be 0.
    /// </summary>
    private static int Modulo(int index, int count) => ((index % count) + count) % count;
}
