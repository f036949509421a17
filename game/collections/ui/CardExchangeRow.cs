/*
 * Shows one exchange, runs it on a tap and opens a tooltip with its rewards. Initialize fills the
 * row and UpdateView sets whether it looks and acts affordable. OnClick asks the controller for
 * the duplicates to spend, tries the exchange and raises a static event on success, which makes
 * each started row read the points again. The exchange lock, the open tooltip and its tween are
 * static, so the rows share them; OnRewardBoxClick, Update and HideCurrentRewardTooltip hand that
 * tooltip state between them.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// One exchange: its box (a tap shows what it holds in a tooltip, one tooltip at a time across all rows), its
/// star-point cost and the exchange button, usable only when affordable; one exchange runs at a time.
/// </summary>
public sealed class CardExchangeRow : SceneBehaviour
{
    public SceneObject? _rewardLayoutGroup;
    public UIRect? _tooltipBubble;
    public Label? _duplicateCardPointsCostText;
    /// <summary>Cost text colour when affordable, and when not (the renderer's stand-ins for text materials).</summary>
    public Color _interactableMaterial = Color.White;
    public Color _nonInteractableMaterial = new(0.85f, 0.82f, 0.78f);
    public Button? _exchangeButton;
    public Sprite? _interactableSprite;
    public Sprite? _nonInteractableSprite;
    public Color _interactableColor = new(0.36f, 0.75f, 0.58f);
    public Color _nonInteractableColor = new(0.7f, 0.67f, 0.64f);
    public ExchangeBoxGiftView? _cardExchangeBoxView;
    public float _rewardTooltipTweenDuration = 0.2f;
    public Ease _rewardTooltipInEase = Ease.OutBack;
    public Ease _rewardTooltipOutEase = Ease.InBack;
    public Prefab? _rewardPrefab;
    public Color _rewardTextOutlineColor = new(0.42f, 0.27f, 0.18f);
    public CardExchangeConfiguration? _cardExchangeConfig;
    /// <summary>
    /// Set on the first opening of this row's tooltip; only that opening puts the bubble's x back
    /// after clamping.
    /// </summary>
    public bool _hasClampedRewardsTooltipOnce;

    /// <summary>
    /// Static, so while one row's exchange runs a tap on another row is refused too.
    /// </summary>
    private static bool _isCardExchangeInProgress;
    /// <summary>
    /// The reward layout group of the row whose tooltip is open. It stays set during the closing
    /// tween, until that tween's callback clears it.
    /// </summary>
    private static SceneObject? _shownRewardTooltip;
    /// <summary>
    /// The opening or closing tween in progress. Null means the tooltip is at rest, which Update
    /// requires before it reacts to a tap.
    /// </summary>
    private static Sequence? _rewardTooltipSequence;
    private static Action _onCardExchangeCompleted = delegate { };

    /// <summary>
    /// Static fields outlive the rows, so the reset clears the lock and the tooltip state. The
    /// event goes back to an empty delegate, not null, because OnClick invokes it without a check.
    /// </summary>
    static CardExchangeRow() => StaticState.OnReset(() =>
    {
        _isCardExchangeInProgress = false;
        _shownRewardTooltip = null;
        _rewardTooltipSequence = null;
        _onCardExchangeCompleted = delegate { };
    });

    public static event Action OnCardExchangeCompletedEvent
    {
        add => _onCardExchangeCompleted += value;
        // Subtracting delegates can yield null, which the unchecked call in OnClick could not
        // take, so an empty delegate replaces it.
        remove => _onCardExchangeCompleted = (_onCardExchangeCompleted - value) ?? delegate { };
    }

    public static bool IsCardExchangeInProgress => _isCardExchangeInProgress;

    public static SceneObject? ShownRewardTooltip => _shownRewardTooltip;

    protected override void Start() => OnCardExchangeCompletedEvent += OnAnyExchange;

    protected override void OnDestroy()
    {
        OnCardExchangeCompletedEvent -= OnAnyExchange;
        // Cleared only if the open tooltip is this row's own; destroying one row must not make the
        // others forget theirs.
        if (_rewardLayoutGroup != null && _shownRewardTooltip == _rewardLayoutGroup) _shownRewardTooltip = null;
    }

    /// <summary>
    /// An exchange on one row lowers the points for the rest, so a row that was affordable may have
    /// to lock now.
    /// </summary>
    private void OnAnyExchange() => UpdateView(CollectionsScreens.Controller?.GetCurrentDuplicateCardPoints() ?? 0);

    public void Initialize(CardExchangeConfiguration cardExchangeConfig, int currentPoints)
    {
        _cardExchangeConfig = cardExchangeConfig;
        if (_duplicateCardPointsCostText != null) _duplicateCardPointsCostText.Text = cardExchangeConfig.PointsRequired.ToString(CultureInfo.InvariantCulture);
        _ = _cardExchangeBoxView?.SetUnopened(cardExchangeConfig.Id);
        if (_rewardLayoutGroup != null)
        {
            // The layout group is kept inactive while its tooltip is closed, so the search must
            // include inactive objects; otherwise old rewards would pile up when the row is
            // initialized again.
            foreach (var old in _rewardLayoutGroup.GetComponentsInChildren<InventoryItemAndQuantityViewBase>(includeInactive: true)) SceneObject.Destroy(old.SceneObject);
            _rewardLayoutGroup.SetActive(false);
            if (_rewardPrefab != null)
            {
                foreach (var reward in cardExchangeConfig.Rewards)
                {
                    var view = SceneObject.Instantiate<InventoryItemAndQuantityViewBase>(_rewardPrefab, _rewardLayoutGroup);
                    view.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
                    view.SetRewardColorScheme(_rewardTextOutlineColor);
                    if (view.SceneObject.GetComponentInChildren<CardPackGiftView>(includeInactive: true) is { } pack)
                    {
                        // Must be set before ConfigureDropRatesInfo, which hides the information
                        // and returns early while the flag is off.
                        pack._showDropRatesInfo = true;
                        pack.ConfigureDropRatesInfo(reward.InventoryIdentifier);
                        pack.SetUnopenedImmediate(reward.InventoryIdentifier);
                    }
                }
            }
        }
        UpdateView(currentPoints);
    }

    public void UpdateView(int currentPoints)
    {
        // Having exactly the cost is enough: at a cost of 50, 50 points unlock the button and 49
        // do not. A row without a configuration is not affordable.
        var affordable = _cardExchangeConfig != null && currentPoints >= _cardExchangeConfig.PointsRequired;
        if (_exchangeButton != null)
        {
            _exchangeButton.Interactable = affordable;
            if (_exchangeButton.TargetGraphic is Image image)
            {
                var sprite = affordable ? _interactableSprite : _nonInteractableSprite;
                // A missing sprite leaves the current one in place, and the colour alone then
                // shows the state.
                if (sprite != null) image.Sprite = sprite;
                image.Color = affordable ? _interactableColor : _nonInteractableColor;
            }
        }
        if (_duplicateCardPointsCostText != null) _duplicateCardPointsCostText.Color = affordable ? _interactableMaterial : _nonInteractableMaterial;
    }

    public bool IsAffordableShown => _exchangeButton?.Interactable ?? false;

    public void OnClick()
    {
        if (_isCardExchangeInProgress || _cardExchangeConfig == null) return;
        _isCardExchangeInProgress = true;
        try
        {
            var controller = CollectionsScreens.Controller;
            if (controller == null) return;
            var cards = controller.GetDuplicateCardsToMeetExchangeCost(_cardExchangeConfig.PointsRequired);
            // The controller's answer decides: only on true does the sound play and the event tell
            // the rows and the popup to read the points again.
            if (controller.TryExchangeDuplicateCardsForReward(cards, _cardExchangeConfig))
            {
                SoundEffectsManager.Instance?.PlayClaimItemSound(true);
                _onCardExchangeCompleted();
            }
            else
            {
                Logger.Log("CardExchangeRow with config " + _cardExchangeConfig.Id + " failed to exchange duplicate cards for reward.", LogLevel.Warning);
            }
        }
        finally
        {
            // Runs after the early return and after an exception too; a lock left set would block
            // the exchange button on all rows.
            _isCardExchangeInProgress = false;
        }
    }

    public void OnRewardBoxClick()
    {
        // Closes whichever row's tooltip is open, at once, before this row takes over the shared
        // state.
        HideCurrentRewardTooltip(true);
        CollectionsScreens.PlayOk();
        var tooltip = _rewardLayoutGroup;
        if (tooltip == null) return;
        // Hiding leaves the scale at zero, so the tooltip is put at full size and activated for
        // the clamp to measure its real rectangle. It is then hidden and shrunk again so that the
        // tween can grow it from nothing.
        tooltip.Transform.LocalScale = Vector2.One;
        tooltip.SetActive(true);
        var rect = UIRect.Of(tooltip);
        if (!_hasClampedRewardsTooltipOnce)
        {
            // The bubble's x is read before the clamp and written back after it. If the clamp
            // shifts the tooltip 40 units left, the bubble still ends at its former x.
            var bubbleX = _tooltipBubble?.Transform.Position.X;
            UITools.ClampToViewport(rect);
            if (_tooltipBubble != null && bubbleX is { } x)
                _tooltipBubble.Transform.Position = new Vector2(x, _tooltipBubble.Transform.Position.Y);
            _hasClampedRewardsTooltipOnce = true;
        }
        else
        {
            UITools.ClampToViewport(rect);
        }
        tooltip.SetActive(false);
        tooltip.Transform.LocalScale = Vector2.Zero;
        _shownRewardTooltip = tooltip;
        _rewardTooltipSequence = Tween.Sequence()
            .AppendCallback(() => tooltip.SetActive(true))
            .Append(tooltip.Transform.DoScale(1f, _rewardTooltipTweenDuration).SetEase(_rewardTooltipInEase))
            .AppendCallback(() => _rewardTooltipSequence = null);
        _rewardTooltipSequence.SetLink(tooltip);
    }

    protected override void Update()
    {
        // Only the row that owns the open tooltip reacts, and not during a tween, so a press while
        // it is still opening does not close it.
        if (_shownRewardTooltip == null || _rewardTooltipSequence != null || _shownRewardTooltip != _rewardLayoutGroup) return;
        if (Input.GetMouseButtonDown(0)) HideCurrentRewardTooltip(false);
    }

    public static void HideCurrentRewardTooltip(bool instant)
    {
        // A running tween is ended first, so it cannot go on scaling the tooltip against the
        // change made below.
        FinishRewardTooltipTween();
        var tooltip = _shownRewardTooltip;
        if (tooltip == null || tooltip.IsDestroyed)
        {
            _shownRewardTooltip = null;
            return;
        }
        if (instant)
        {
            tooltip.Transform.LocalScale = Vector2.Zero;
            tooltip.SetActive(false);
            _shownRewardTooltip = null;
            return;
        }
        _rewardTooltipSequence = Tween.Sequence()
            .Append(tooltip.Transform.DoScale(0f, 0.2f).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                tooltip.SetActive(false);
                // The shared field is cleared only if it still names this tooltip, so that another
                // row's newly opened one is not forgotten.
                if (_shownRewardTooltip == tooltip) _shownRewardTooltip = null;
                _rewardTooltipSequence = null;
            });
        _rewardTooltipSequence.SetLink(tooltip);
    }

    public static void FinishRewardTooltipTween()
    {
        var running = _rewardTooltipSequence;
        // Cleared before completing, and even when the tween is no longer active; a leftover value
        // would make Update ignore taps.
        _rewardTooltipSequence = null;
        if (running is { IsActive: true }) running.Complete();
    }
}
