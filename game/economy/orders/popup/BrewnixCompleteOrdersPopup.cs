using System.Numerics;
using Brewnix.Ads;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Orders.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>
/// Presents the ready orders one at a time in one showing: lifts the card out of the line to the middle of
/// the screen, flies the board items into it, shows the reward of the running order streak, and turns the
/// order in when the player taps. Each presented order raises the streak by one; a streak reward may be
/// doubled by watching an ad. Orders queue first in first out, without duplicates; an order no longer
/// ready when its turn comes is dropped. It shows only in the scene in which the last order was queued.
/// A close while an order is presented ends the presentation: the card goes back to its place in the line
/// and the order waits, still ready, for the next showing; a turn-in under way when the popup closes plays
/// out without presenting the next order.
/// </summary>
public partial class BrewnixCompleteOrdersPopup : PopupControllerBase
{
    public const float TitleShownLocalY = 155f;

    public SceneObject? _content;
    public Label? _title;
    public SceneObject? _orderHolder;
    public SceneObject? _orderStartPosition;
    public SceneObject? _orderEndPosition;
    public SceneObject? _confetti;
    public string _formattableOrderStreakCount = "BRNX/Orders/StreakCount";
    public string _formattableOrderStreakTitle = "BRNX/Orders/StreakTitle";
    public SceneObject? _orderStreakTitleHolder;
    public Label? _orderStreakTitle;
    public SceneObject? _orderStreakRewardPanel;
    public Brewnix.Gifts.BrewnixOpenGiftRewardItem? _orderStreakRewardView;
    public Button? _orderStreakAdRewardButton;
    public AudioClipConfig? _orderStreakTitleSound;
    public float _orderStreakScaleInDuration = 0.4f;
    public float _orderStreakScaleOutDuration = 0.4f;
    public Ease _orderStreakTitleScaleInEase = Ease.OutBack;
    public Ease _orderStreakTitleScaleOutEase = Ease.InBack;

    /// <summary>Whether a rewarded ad, or an interstitial in its place, could be shown now.</summary>
    public Func<bool> _isRewardedAdAvailable = () => AdsScript.Instance?.IsRewardedAdAvailable(true) ?? false;

    private float? _titleYOffset;
    private Vector2 _orderHolderDefaultSize;
    private Vector2 _orderHolderDefaultScale = Vector2.One;
    private readonly List<IOpenOrderController> _readyOrders = new();
    private IOpenOrderController? _currentReadyOrder;
    private bool _isCollectBtnAvailable;
    private string? _openFromSceneName;
    private readonly FadingPopupContent _fade = new();
    private Sequence? _presentation;
    // Counts the showings: what a sequence of an earlier showing would do at its end is skipped.
    private int _showing;
    // Where the presented card stood in the line, to put it back when the popup closes before the tap.
    private SceneObject? _cardParent;
    private int _cardSiblingIndex;
    private Vector2 _cardLocalPosition;
    private Vector2 _cardLocalScale;

    public static BrewnixCompleteOrdersPopup? Instance => SingleInstance<BrewnixCompleteOrdersPopup>.Instance;

    public IReadOnlyList<IOpenOrderController> ReadyOrders => _readyOrders;

    public IOpenOrderController? CurrentReadyOrder => _currentReadyOrder;

    /// <summary>The presented order may be tapped now.</summary>
    public bool IsCollectAvailable => _isCollectBtnAvailable;

    public bool IsShowing => _content is { ActiveSelf: true };

    protected override void Awake()
    {
        if (!SingleInstance<BrewnixCompleteOrdersPopup>.TryClaim(this)) return;
        if (_orderHolder != null)
        {
            _orderHolderDefaultScale = _orderHolder.Transform.LocalScale;
            _orderHolderDefaultSize = _orderHolder.GetComponent<UIRect>()?.SizeDelta ?? Vector2.Zero;
        }
    }

    protected override void OnDestroy()
    {
        _presentation?.Kill();
        SingleInstance<BrewnixCompleteOrdersPopup>.Release(this);
    }

    // ---- the popup contract ----

    public override bool ShouldShowOnAppLaunch() => false;

    public override bool CanShowPopup() => SceneManagerHelper.CurrentSceneName == _openFromSceneName;

    /// <summary>Queues a ready order (once) and remembers the scene it was queued in.</summary>
    public void SetupPopup(IOpenOrderController readyOrder)
    {
        _openFromSceneName = SceneManagerHelper.CurrentSceneName;
        if (!_readyOrders.Contains(readyOrder)) _readyOrders.Add(readyOrder);
    }

    public override void ShowPopup()
    {
        if (_currentReadyOrder != null) return;
        _showing++;
        // A turn-in still playing from the last showing lands now (its grants settle; nothing follows it).
        _presentation?.Kill(complete: true);
        _presentation = null;
        OrdersLineControllerScript.Instance?.ResetOrderStreak();
        ResetStreakDisplay();
        _fade.Show(_content);
        PresentNextOrder();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        EndPresentation();
        _fade.Hide(_content, () =>
        {
            TutorialControllerScript.Instance?.TryCompleteStep("order", true);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            // An order that became ready while the popup faded out gets its own showing.
            if (_readyOrders.Any(order => order.IsOrderReady)) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(this, true);
        });
    }

    /// <summary>The full-screen tap: collects the presented order with the normal streak reward.</summary>
    public void CollectFullScreenClicked() => Collect(OrdersLineControllerScript.Instance?.GetOrderStreakReward(false));

    public void ShowPopupWithDelay()
    {
        if (_content is { ActiveSelf: false }) PopupManagerController.Instance?.ShowPopup(this, true);
    }

    // ---- presenting ----

    private void ResetHolder()
    {
        if (_title != null)
        {
            _titleYOffset ??= _title.Transform.LocalPosition.Y;
            _title.Transform.LocalPosition = new Vector2(_title.Transform.LocalPosition.X, _titleYOffset.Value);
            _title.Transform.LocalScale = Vector2.One;
        }
        if (_orderHolder != null)
        {
            foreach (var child in _orderHolder.Children.ToList()) SceneObject.Destroy(child);
            if (_orderStartPosition != null) _orderHolder.Transform.LocalPosition = _orderStartPosition.Transform.LocalPosition;
            _orderHolder.Transform.LocalScale = _orderHolderDefaultScale;
            if (_orderHolder.GetComponent<UIRect>() is { } rect) rect.SizeDelta = _orderHolderDefaultSize;
        }
        StopConfetti();
    }

    private void PresentNextOrder()
    {
        ResetHolder();
        while (_readyOrders.Count > 0 && !IsPresentable(_readyOrders[0])) _readyOrders.RemoveAt(0);
        if (_readyOrders.Count == 0 || _orderHolder == null)
        {
            _currentReadyOrder = null;
            ResetHolder();
            ClosePopup();
            return;
        }
        var order = _currentReadyOrder = _readyOrders[0];
        OrdersLineControllerScript.Instance?.IncrementOrderStreak();
        var cardObject = order.Transform.SceneObject;
        (_cardParent, _cardSiblingIndex, _cardLocalPosition, _cardLocalScale) =
            (cardObject.Parent, cardObject.SiblingIndex, order.Transform.LocalPosition, order.Transform.LocalScale);
        cardObject.SetParent(_orderHolder, keepWorldPosition: true);

        var card = order.Transform;
        var endPosition = _orderEndPosition?.Transform.LocalPosition ?? _orderHolder.Transform.LocalPosition;
        var sequence = Tween.Sequence()
            .Append(card.DoLocalMoveX(0f, 0.2f))
            .AppendCallback(() =>
            {
                var flight = order.FlyReadyItemsToOrder();
                flight.OnComplete(() => BrewnixSoundEffectsManager.Instance?.PlaySelectItemSound(true));
            })
            .AppendInterval(1f)
            .Append(_orderHolder.Transform.DoLocalMove(endPosition, 0.4f).SetEase(Ease.InCubic))
            .Join(_orderHolder.Transform.DoScale(_orderHolderDefaultScale * 2f, 0.4f).SetEase(Ease.InQuad));
        if (_title != null) sequence.Append(_title.Transform.DoLocalMoveY(TitleShownLocalY, 0.2f));
        sequence.Append(ShowOrderStreak(OrdersLineControllerScript.Instance?.GetOrderStreakReward(false), true))
            .AppendCallback(() =>
            {
                SoundEffectsManager.Instance?.PlayPopupEventSound(true);
                order.ShowTapToComplete(true);
                PlayConfetti();
                _isCollectBtnAvailable = true;
            });
        _presentation = sequence.SetLink(SceneObject);
    }

    // The close came while an order was presented or turned in: a presented order's card goes back to its
    // slot in the line (it stays ready and queued); a turn-in plays out, and neither goes on to another order.
    private void EndPresentation()
    {
        _showing++;
        _isCollectBtnAvailable = false;
        if (_currentReadyOrder is not { } order) return;
        _currentReadyOrder = null;
        _presentation?.Kill();
        _presentation = null;
        StopConfetti();
        order.ShowTapToComplete(false);
        var card = order.Transform;
        if (card.SceneObject.IsDestroyed || !SceneObject.IsAlive(_cardParent)) return;
        card.SceneObject.SetParent(_cardParent!, keepWorldPosition: false);
        card.SceneObject.SetSiblingIndex(_cardSiblingIndex);
        card.LocalPosition = _cardLocalPosition;
        card.LocalScale = _cardLocalScale;
    }

    private static bool IsPresentable(IOpenOrderController order) =>
        order is SceneBehaviour { IsDestroyed: true } ? false : !order.Transform.SceneObject.IsDestroyed && order.IsOrderReady;

    // ---- collecting ----

    private void Collect(InventoryTransaction? bonusReward)
    {
        if (!_isCollectBtnAvailable || _currentReadyOrder is not { } order) return;
        _isCollectBtnAvailable = false;
        order.ShowTapToComplete(false);
        var turnIn = order.OrderClicked();
        _readyOrders.Remove(order);
        _currentReadyOrder = null;

        var sequence = Tween.Sequence();
        if (_title != null) sequence.Join(_title.Transform.DoScale(0f, 0.4f));
        sequence.Join(CollectStreakReward(bonusReward));
        sequence.Join(ShowOrderStreak(bonusReward, false));
        sequence.Join(turnIn);
        var showing = _showing;
        sequence.AppendCallback(() =>
        {
            if (showing != _showing) return;
            if (_readyOrders.Count > 0) PresentNextOrder();
            else
            {
                ResetHolder();
                ClosePopup();
            }
        });
        _presentation = sequence.SetLink(SceneObject);
    }

    private void PlayConfetti()
    {
        if (_confetti == null) return;
        foreach (var emitter in _confetti.GetComponentsInChildren<ParticleEmitter>()) emitter.Restart();
    }

    private void StopConfetti()
    {
        if (_confetti == null) return;
        foreach (var emitter in _confetti.GetComponentsInChildren<ParticleEmitter>()) emitter.Stop(true);
    }
}
