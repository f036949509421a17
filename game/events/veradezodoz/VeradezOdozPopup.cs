using System.Globalization;
using Brewnix.Shell;
using Engine.Async;
using Brewnix.Utils;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The pass popup: one row per pass level with its free and paid rewards, a vertical bar along the rows up
/// to the points reached, the progress toward the next level, the time left in the month and, while unpaid,
/// the buy button with the pass's price. It closes itself when the month ends. The first time the pass is
/// available its explanation is shown once over it.
/// </summary>
public partial class VeradezOdozPopup : PopupControllerBase
{
    /// <summary>The list's height with the pass bought, and without (the buy button takes the rest).</summary>
    public const float PaidListHeight = 300f * ListHeightScale;
    public const float UnpaidListHeight = 256f * ListHeightScale;
    private const float ListHeightScale = 3.9f;

    public const float ScrollSeconds = 0.3f;

    public SceneObject? _content;
    public SceneObject? _rewardsScrollRectContent;
    public Prefab? _progressVerticalPrefab;
    public Prefab? _rewardItemPrefab;
    public Label? _timeLeftTxt;
    public Label? _currentLevelTxt;
    public Label? _progressTxt;
    public HorizontalProgressLoaderComponent? _progressImage;
    public Label? _nextLevelTxt;
    public SceneObject? _activateBtn;
    public UIRect? _scrollView;
    public ScrollView? _scrollRect;
    public GenericInfoPopupButton? _genericInfoPopup;

    private bool _showingInfo;
    private Tween? _scroll;
    private VerticalProgressLoaderComponent? _verticalProgress;
    private readonly FadingPopupContent _fade = new();
    private PopupManagerController? _manager;

    public static VeradezOdozPopup? Instance => SingleInstance<VeradezOdozPopup>.Instance;

    private static VeradezOdozStateDto? State => VeradezOdozController.VeradezOdozStateDto;

    private static VeradezOdozController? Controller => VeradezOdozController.Instance;

    public bool IsShowing => _content is { ActiveSelf: true };

    /// <summary>The bar along the rows, as last set up.</summary>
    public VerticalProgressLoaderComponent? VerticalProgress => _verticalProgress;

    /// <summary>The rows, in level order.</summary>
    public IEnumerable<VeradezOdozRewardItemController> Rows =>
        _rewardsScrollRectContent?.Children.Where(c => !c.IsDestroyed && !c.IsDestroyPending).Select(c => c.GetComponent<VeradezOdozRewardItemController>())
            .OfType<VeradezOdozRewardItemController>() ?? [];

    protected override void Awake() => SingleInstance<VeradezOdozPopup>.TryClaim(this);

    protected override void Start()
    {
        _manager = PopupManagerController.Instance;
        if (_manager == null) return;
        _manager.FinishedShowingAppLaunchPopupsEvent += TryShowInfo;
        _manager.FinishedShowingLevelUpPopupsEvent += TryShowInfo;
    }

    protected override void OnDestroy()
    {
        _scroll?.Kill();
        if (_manager != null)
        {
            _manager.FinishedShowingAppLaunchPopupsEvent -= TryShowInfo;
            _manager.FinishedShowingLevelUpPopupsEvent -= TryShowInfo;
        }
        SingleInstance<VeradezOdozPopup>.Release(this);
    }

    // ---- the popup contract ----

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() => Controller is { IsFeatureUnlocked: true };

    /// <summary>Before a level-up run opens it: the month-end check.</summary>
    public override Task AwaitUntilPopupIsReadyToOpen()
    {
        Controller?.ResetStateWithRewardsIfNeeded();
        return Task.CompletedTask;
    }

    public override void ShowPopup()
    {
        _fade.Show(_content, () => ShowInfo(false));
        SetupPopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _scroll?.Kill();
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    // The popup base's 1 s tick: the countdown while it shows; a month that ended closes it.
    protected override Task InternalUpdate()
    {
        if (!IsShowing) return Task.CompletedTask;
        if (VeradezOdozController.IsVeradezOdozActive) UpdateTimeRemaining();
        else ClosePopup();
        return Task.CompletedTask;
    }

    // ---- buying ----

    /// <summary>While unpaid: the ok sound and the purchase popup, over this one.</summary>
    public void ShowActivatePassPopup()
    {
        if (State is { isPaid: true }) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(VeradezOdozActivatePopup.Instance, true);
    }

    /// <summary>The buy button: the ok sound, then the store purchase of the pass.</summary>
    public void ActivatePassClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        Controller?.ActivatePassClicked();
    }

    // ---- set-up ----

    /// <summary>Builds the rows and the bar, the progress, the time left, the buy button and the list's height, then scrolls to the next reward.</summary>
    public void SetupPopup()
    {
        if (State is not { } state || Controller is not { } controller) return;
        SetupRewards(state, controller);
        SetupProgress(state, controller);
        UpdateTimeRemaining();
        _activateBtn?.SetActive(!state.isPaid);
        if (_scrollView != null) _scrollView.SizeDelta = new System.Numerics.Vector2(_scrollView.SizeDelta.X, state.isPaid ? PaidListHeight : UnpaidListHeight);
        SetupPrice(controller);
        if (_rewardsScrollRectContent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(UIRect.Of(_rewardsScrollRectContent));
        ScrollToAvailableReward();
    }

    private void SetupRewards(VeradezOdozStateDto state, VeradezOdozController controller)
    {
        if (_rewardsScrollRectContent == null) return;
        SceneObjectUtils.RemoveAllChildren(_rewardsScrollRectContent.Transform);
        var rows = controller.PassLevels;
        var n = rows.Count;
        if (_progressVerticalPrefab != null)
        {
            _verticalProgress = SceneObject.Instantiate(_progressVerticalPrefab, _rewardsScrollRectContent).GetComponent<VerticalProgressLoaderComponent>();
            var fraction = n <= 1 ? 1f : (float)state.currentLevel / (n - 1) + (float)state.currentPoints / Math.Max(1, GetPointsForCurrentLevel()) / (n - 1);
            _verticalProgress?.SetProgress(Math.Clamp(fraction, 0f, 1f));
        }
        if (_rewardItemPrefab == null) return;
        for (var i = 0; i < n; i++)
        {
            var row = SceneObject.Instantiate(_rewardItemPrefab, _rewardsScrollRectContent).GetComponent<VeradezOdozRewardItemController>();
            row?.SetupWithConfig(rows[i], i, state.currentLevel >= i);
        }
    }

    private void SetupProgress(VeradezOdozStateDto state, VeradezOdozController controller)
    {
        var points = GetPointsForCurrentLevel();
        var last = state.currentLevel >= controller.PassLevels.Count - 1;
        if (_progressTxt != null) _progressTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", last ? points : state.currentPoints, points);
        _progressImage?.SetProgress(last ? 1f : points > 0 ? Math.Clamp((float)state.currentPoints / points, 0f, 1f) : 0f);
        if (_nextLevelTxt != null) _nextLevelTxt.Text = (last ? state.currentLevel : state.currentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The points needed for the next level: the next row's requirement, or the current row's at the last level.</summary>
    public int GetPointsForCurrentLevel()
    {
        var rows = Controller?.PassLevels ?? [];
        var level = State?.currentLevel ?? 0;
        if (rows.Count == 0) return 0;
        var index = level + 1 < rows.Count ? level + 1 : Math.Min(level, rows.Count - 1);
        return rows[Math.Max(0, index)].XPRequired;
    }

    /// <summary>The time left in the month, whole seconds in two units, never below zero.</summary>
    public void UpdateTimeRemaining()
    {
        if (_timeLeftTxt == null || State is not { } state) return;
        var seconds = (int)Math.Max(0, Math.Floor((state.endDate - Clock.LocalNow).TotalSeconds));
        _timeLeftTxt.Text = TimeUtils.TimeWithLetters_DH_HM_HS(seconds);
    }

    // ---- scrolling ----

    /// <summary>
    /// Scrolls to the lowest reached row with an unclaimed free reward, or (paid) a lower one with an unclaimed
    /// paid reward, else to the current row; a list at its top with a target near the top stays.
    /// </summary>
    public void ScrollToAvailableReward()
    {
        if (State is not { } state || Controller is not { } controller || _scrollRect == null) return;
        var n = controller.PassLevels.Count;
        if (n == 0) return;
        var target = ScrollTarget(state);
        if (target > 2 || _scrollRect.VerticalNormalizedPosition > float.Epsilon)
        {
            var end = target * -1.02f / n + 1.01f;
            _scroll?.Kill();
            var scroll = _scrollRect;
            _scroll = Tween.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, ScrollSeconds).SetLink(SceneObject);
        }
    }

    /// <summary>The row the list scrolls to (see <see cref="ScrollToAvailableReward"/>).</summary>
    public int ScrollTarget(VeradezOdozStateDto state)
    {
        int? target = null;
        for (var i = 0; i <= state.currentLevel; i++)
            if (!IsClaimed(state, i, VeradezOdozRewardType.Free))
            {
                target = i;
                break;
            }
        if (state.isPaid && target != null)
            for (var i = 1; i <= state.currentLevel; i++)
                if (!IsClaimed(state, i, VeradezOdozRewardType.Paid))
                {
                    if (i < target) target = i;
                    break;
                }
        return target ?? state.currentLevel;
    }

    private bool IsClaimed(VeradezOdozStateDto state, int index, VeradezOdozRewardType type)
    {
        var list = type == VeradezOdozRewardType.Free ? state.claimedFree : state.claimedPaid;
        return (list?.Contains(index) ?? false) || Rows.Any(r => r.LevelIndex == index && r.IsClaiming(type));
    }

    // ---- the explanation ----

    private static bool ShouldShowInfo => State is { hasShownInfo: false };

    /// <summary>After the app-launch or a level-up run has queued its popups: the explanation, once, when the pass is open.</summary>
    public void TryShowInfo()
    {
        if (Controller is { IsFeatureUnlocked: true } && ShouldShowInfo) ShowPopupWithInfo().Forget();
    }

    /// <summary>Waits until no popup shows or waits, then queues this popup with the explanation over it.</summary>
    public async Task ShowPopupWithInfo()
    {
        if (_showingInfo || !CanShowPopup()) return;
        _showingInfo = true;
        try
        {
            await Frames.WaitUntil(() => PopupManagerController.Instance is not { } manager || !manager.IsPopupShowingOrInQueue, DestroyCancellationToken);
            ShowInfo(true);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _showingInfo = false;
        }
    }

    /// <summary>The explanation over other popups (with this popup queued under it when asked), marked shown and saved.</summary>
    public void ShowInfo(bool withVeradezOdozPopup)
    {
        if (!ShouldShowInfo) return;
        if (withVeradezOdozPopup) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(this, true);
        State!.hasShownInfo = true;
        _genericInfoPopup?.ShowInfoOverPopups(true);
        Brewnix.State.SaveManager.Instance?.SaveVeradezOdozState();
    }
}
