using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// The daily dishes screen: one card per level of the run in a scrolling list, scrolled to the current
/// level when it opens, the countdown to the run's end, and a one-time explanatory info popup. It shows
/// from the bottom bar's button and by itself at app launch and after a level-up while something waits.
/// It reads the controller and never changes the run itself.
/// </summary>
public class DailyDishesPopup : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public Prefab? _dailyDishLevelComponentPrefab;
    public SceneObject? _content;
    public Label? _timerText;
    public SceneObject? _scrollRectContent;
    public ScrollView? _scrollRect;
    public float _autoScrollDuration = 0.5f;
    public GenericInfoPopupButton? _genericInfoPopup;

    private Tween? _fade;
    private Tween? _scroll;
    private bool _hiding;
    private DailyDishesController? _subscribedTo;

    public static DailyDishesPopup? Instance => SingleInstance<DailyDishesPopup>.Instance;

    public DailyDishesStateDto? _DailyDishesState => SaveManager.Instance?.gameState?.dailyDishesState;

    public DateTime? _DailyDishesExpiryDateTime => _DailyDishesState?.ExpiryDateTime;

    public bool IsShowing => _content is { ActiveSelf: true } && !_hiding;

    /// <summary>The cards now shown, in level order.</summary>
    public IReadOnlyList<DailyDishLevelComponent> Cards =>
        _scrollRectContent?.Children.Where(c => !c.IsDestroyed && !c.IsDestroyPending).Select(c => c.GetComponent<DailyDishLevelComponent>())
            .OfType<DailyDishLevelComponent>().ToList() ?? [];

    protected override void Awake() => SingleInstance<DailyDishesPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        Subscribe(null);
        _fade?.Kill();
        _scroll?.Kill();
        SingleInstance<DailyDishesPopup>.Release(this);
    }

    protected override Task InternalUpdate()
    {
        RefreshCountdown();
        return Task.CompletedTask;
    }

    /// <summary>The run's countdown: whole seconds to its end on the local clock, never below zero.</summary>
    public void RefreshCountdown()
    {
        if (_timerText == null || _DailyDishesExpiryDateTime is not { } expiry || expiry == DateTime.MinValue) return;
        var seconds = (int)(expiry - Clock.LocalNow).TotalSeconds;
        _timerText.Text = TimeUtils.TimeWithLetters_DH_HM_HS(seconds);
    }

    public override bool ShouldShowOnAppLaunch() =>
        DailyDishesController.Instance is { IsFeatureUnlocked: true } controller
        && (controller.HasFreePlayForCurrentLevel() || controller.IsDailyDishLevelInProgress() || controller.HasUnclaimedRewards());

    public override Task AwaitUntilPopupIsReadyToOpen() =>
        Frames.WaitUntil(() => DailyDishesController.Instance is { Initialized: true }, DestroyCancellationToken);

    public override void ShowPopup()
    {
        _hiding = false;
        _content?.SetActive(true);
        var controller = DailyDishesController.Instance;
        if (controller != null && _scrollRectContent != null && _dailyDishLevelComponentPrefab != null)
        {
            SceneObjectUtils.RemoveAllChildren(_scrollRectContent.Transform);
            var levels = controller.DailyDishLevelSequence;
            for (var i = 0; i < levels.Count; i++)
                SceneObject.Instantiate<DailyDishLevelComponent>(_dailyDishLevelComponentPrefab, _scrollRectContent)?.Initialize(levels[i], i);
        }
        Subscribe(controller);
        RefreshCountdown();
        if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1f;
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, OnShown, FadeSeconds);
    }

    // Once faded in: the list scrolls to the current level, and the info shows the first time.
    private void OnShown()
    {
        if (DailyDishesController.Instance is { } controller && _scrollRect != null)
        {
            var target = ScrollTarget(controller.CurrentDailyDishLevelIndex ?? 0, controller.DailyDishLevelSequence.Count);
            var view = _scrollRect;
            _scroll?.Kill();
            _scroll = Tween.To(() => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, target, _autoScrollDuration)
                .SetEase(Ease.OutCubic).SetLink(SceneObject);
        }
        if (_DailyDishesState is { hasShownInfo: false } state)
        {
            state.hasShownInfo = true;
            _genericInfoPopup?.OnClick();
            SaveManager.Instance?.SaveDailyDishesState();
        }
    }

    /// <summary>
    /// The list's vertical position of the current level (1 is the top, the first level): 1 − index / (n − 1),
    /// kept within [0, 1]; a list of one level stays at the top instead of dividing by zero.
    /// </summary>
    public static float ScrollTarget(int currentIndex, int levelCount) =>
        levelCount < 2 ? 1f : Math.Clamp(1f - currentIndex / (float)(levelCount - 1), 0f, 1f);

    /// <summary>Bound to the close button; the controller calls it too before entering a level or opening the shop.</summary>
    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_hiding || _content is not { ActiveSelf: true }) return;
        _hiding = true;
        Subscribe(null);
        if (_scrollRectContent != null) SceneObjectUtils.RemoveAllChildren(_scrollRectContent.Transform);
        _scroll?.Kill();
        SendCloseEvent();
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _content?.SetActive(false);
            _hiding = false;
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, FadeSeconds);
    }

    private void Subscribe(DailyDishesController? controller)
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.DailyDishCompletedEvent -= OnLevelChanged;
            _subscribedTo.DailyDishClaimedEvent -= OnLevelChanged;
            _subscribedTo.DailyDishFreePlayChangedEvent -= UpdateCards;
            _subscribedTo.DailyDishesExpiredEvent -= ClosePopup;
        }
        _subscribedTo = controller;
        if (controller == null) return;
        controller.DailyDishCompletedEvent += OnLevelChanged;
        controller.DailyDishClaimedEvent += OnLevelChanged;
        controller.DailyDishFreePlayChangedEvent += UpdateCards;
        controller.DailyDishesExpiredEvent += ClosePopup;
    }

    private void OnLevelChanged(DailyDishLevelConfig config) => UpdateCards();

    private void UpdateCards()
    {
        foreach (var card in Cards) card.UpdateView();
    }
}
