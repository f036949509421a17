using System.Numerics;
using Brewnix.Gameboard;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Transform = Engine.Core.Transform;

namespace Brewnix.Tutorial;

/// <summary>The kinds of pointing-hand animation.</summary>
public enum TutorialHandAnimationType
{
    Click = 0,
    DoubleClick = 1,
    MoveItem = 2,
}

/// <summary>
/// The pointing hand: a tap, a repeated tap or a drag, each looping until stopped, never layered, and kept
/// running while later updates point it at the same thing. It plays for a popup step only while a popup
/// shows or waits, for any other step only while none does; game events refresh it.
/// </summary>
public partial class TutorialControllerScript
{
    public static readonly Vector2 HandStartOffset = new(100f, -100f);
    public const float HandPressAngle = 20f;

    /// <summary>Scene setting: the hand picture, a child of this controller's object (which is what moves).</summary>
    public Image? handImage;

    private Vector3 _defaultHandRotation;
    private Sequence? _tutorialAnimation;
    private TutorialHandAnimationType? _lastHandAnimationType;
    private Transform? _lastHandAnimationFromTransform;
    private Transform? _lastHandAnimationToTransform;
    private bool _updatingHandAnimationViaCallback;

    /// <summary>The running hand animation, or none.</summary>
    public Sequence? HandAnimation => _tutorialAnimation is { IsActive: true } running ? running : null;

    public TutorialHandAnimationType? HandAnimationType => HandAnimation == null ? null : _lastHandAnimationType;

    /// <summary>What the running hand animation points at (from and to are the same for taps).</summary>
    public (Transform? From, Transform? To) HandAnimationTargets => HandAnimation == null ? (null, null) : (_lastHandAnimationFromTransform, _lastHandAnimationToTransform);

    private void AwakePresentation()
    {
        if (handImage != null) _defaultHandRotation = new Vector3(0f, 0f, handImage.Transform.LocalRotation);
        if (handImage != null) handImage.Alpha = 0f;
    }

    /// <summary>Points the hand for the current step of this scene: taps on its item or target, or drags its first item to the second.</summary>
    public async Task UpdateHandAnimationAsync()
    {
        var step = CurrentTutorialStep;
        if (step == null || step.scene != ActiveSceneName) return;
        if (step.isClick)
        {
            if (_firstItem != null)
            {
                if (step.type == TutorialStepType.Click) _ = ClickItemAnimation(_firstItem, step.isCanvas);
                else _ = DoubleClickItemAnimation(_firstItem, step.isCanvas);
            }
            else if (step.target != null)
            {
                if (!step.target.ActiveInHierarchy) StopAnimation();
                await Frames.WaitUntil(() => CurrentTutorialStep != step || step.target == null || step.target.IsDestroyed || step.target.ActiveInHierarchy,
                    DestroyCancellationToken);
                if (CurrentTutorialStep == step && step.target is { IsDestroyed: false } target) _ = ClickItemAnimation(target.Transform, step.isCanvas);
            }
            return;
        }
        if (_firstItem != null && _secondItem != null) MoveItemAnimation(_firstItem, _secondItem);
        else StopAnimation();
    }

    /// <summary>The hand refresh after a game event: the board search and the hand update, never two at once.</summary>
    public async Task UpdateTutorialHandCallback()
    {
        if (_updatingHandAnimationViaCallback) return;
        _updatingHandAnimationViaCallback = true;
        try
        {
            UpdateGameboardForCurrentTutorialStep();
            await UpdateHandAnimationAsync();
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
        }
        finally
        {
            _updatingHandAnimationViaCallback = false;
        }
    }

    /// <summary>For a popup step: a popup shows or waits; for any other step: none does.</summary>
    public bool ShouldPlayTutorialHandAnimation()
    {
        var busy = PopupManagerController.Instance?.IsPopupShowingOrInQueue ?? false;
        return CurrentTutorialStep is { isPopup: true } ? busy : !busy;
    }

    /// <summary>Taps on <paramref name="item"/>: fly in, press, release, fade; a pause; again; then the loop restarts.</summary>
    public Sequence? ClickItemAnimation(Transform item, bool isCanvas) =>
        Play(TutorialHandAnimationType.Click, item, item, () =>
        {
            Func<Vector2> point = () => TargetPoint(item, isCanvas);
            var sequence = Tween.Sequence();
            AppendTap(sequence, point);
            sequence.Append(FadeHand(0f, 0.7f)).AppendInterval(0.5f);
            AppendTap(sequence, point);
            return sequence.Append(FadeHand(0f, 0.7f));
        });

    /// <summary>Taps five times on <paramref name="item"/> (a generator), then fades; the loop restarts.</summary>
    public Sequence? DoubleClickItemAnimation(Transform item, bool isCanvas) =>
        Play(TutorialHandAnimationType.DoubleClick, item, item, () =>
        {
            var sequence = Tween.Sequence();
            AppendTap(sequence, () => TargetPoint(item, isCanvas));
            for (var i = 0; i < 4; i++) sequence.AppendInterval(0.4f).Append(RotateHand(HandPressAngle)).Append(RotateHand(_defaultHandRotation.Z));
            return sequence.Append(FadeHand(0f, 0.7f));
        });

    /// <summary>Drags from the first item to the second, pressed all the way, then fades; the loop restarts.</summary>
    public void MoveItemAnimation(Transform from, Transform to) =>
        _ = Play(TutorialHandAnimationType.MoveItem, from, to, () =>
        {
            Func<Vector2> start = () => CameraPoint(from);
            Func<Vector2> end = () => to.SceneObject.GetComponent<UIRect>() != null ? CanvasPoint(to) : CameraPoint(to);
            var sequence = Tween.Sequence();
            AppendFlyIn(sequence, start);
            sequence.Append(RotateHand(HandPressAngle)).AppendInterval(0.2f);
            var moveFrom = Vector2.Zero;
            sequence.AppendCallback(() => moveFrom = Transform.Position);
            sequence.Append(Tween.Float(0f, 1f, 0.5f, t => Transform.Position = Vector2.Lerp(moveFrom, end(), t)).SetEase(Ease.OutCubic));
            return sequence.Append(FadeHand(0f, 0.5f));
        });

    /// <summary>Kills the hand animation without completing it and hides the hand at once.</summary>
    public void StopAnimation()
    {
        _tutorialAnimation?.Kill();
        _tutorialAnimation = null;
        _lastHandAnimationType = null;
        _lastHandAnimationFromTransform = null;
        _lastHandAnimationToTransform = null;
        if (handImage is { IsDestroyed: false }) handImage.Alpha = 0f;
    }

    // The same kind on the same transforms keeps running (or stops when it may not play); anything else replaces it.
    private Sequence? Play(TutorialHandAnimationType kind, Transform from, Transform to, Func<Sequence> build)
    {
        if (!IsTutorialFlagOn) return null;
        var play = ShouldPlayTutorialHandAnimation();
        if (HandAnimation != null && _lastHandAnimationType == kind && _lastHandAnimationFromTransform == from && _lastHandAnimationToTransform == to)
        {
            if (!play) StopAnimation();
            return HandAnimation;
        }
        StopAnimation();
        if (!play) return null;
        _lastHandAnimationType = kind;
        _lastHandAnimationFromTransform = from;
        _lastHandAnimationToTransform = to;
        return _tutorialAnimation = build().SetLoops(-1, LoopType.Restart).SetLink(SceneObject);
    }

    private void AppendTap(Sequence sequence, Func<Vector2> point)
    {
        AppendFlyIn(sequence, point);
        sequence.Append(RotateHand(HandPressAngle)).Append(RotateHand(_defaultHandRotation.Z));
    }

    // Starts off the target, then moves onto it (following it while it moves) as the picture fades in.
    private void AppendFlyIn(Sequence sequence, Func<Vector2> point)
    {
        var start = Vector2.Zero;
        sequence.AppendCallback(() =>
        {
            start = point() + HandStartOffset;
            Transform.Position = start;
            if (handImage is { IsDestroyed: false } hand)
            {
                hand.Alpha = 0f;
                hand.Transform.LocalRotation = _defaultHandRotation.Z;
            }
        });
        sequence.Append(Tween.Float(0f, 1f, 0.6f, t => Transform.Position = Vector2.Lerp(start, point(), t)).SetEase(Ease.OutCubic));
        sequence.Join(FadeHand(1f, 0.5f));
    }

    private Tween FadeHand(float alpha, float seconds) =>
        handImage is { IsDestroyed: false } hand ? hand.DoFade(alpha, seconds) : Tween.Sequence().AppendInterval(seconds);

    private Tween RotateHand(float angle, float seconds = 0.1f) =>
        handImage is { IsDestroyed: false } hand ? hand.Transform.DoLocalRotate(angle, seconds) : Tween.Sequence().AppendInterval(seconds);

    // Where the hand points: a UI element's own position, or the screen point of a world object.
    private static Vector2 TargetPoint(Transform item, bool isCanvas) => isCanvas ? CanvasPoint(item) : CameraPoint(item);

    private static Vector2 CanvasPoint(Transform item)
    {
        if (item.SceneObject.IsDestroyed) return Vector2.Zero;
        var canvas = item.SceneObject.GetComponentInParent<Canvas>();
        return canvas == null ? item.Position : canvas.CanvasWorldToScreen(item.Position);
    }

    private static Vector2 CameraPoint(Transform item) =>
        item.SceneObject.IsDestroyed ? Vector2.Zero : Camera2D.Main?.WorldToScreenPoint(item.Position) ?? item.Position;

    // ---- what refreshes the hand ----

    private void SubscribePresentation()
    {
        if (_subscribed) return;
        _subscribed = true;
        SceneManagerHelper.OnSceneChangeBeginEvent += StopAnimation;
        DragItemComponent.ItemReleasedEvent += OnItemReleased;
        SpawnItemControllerScript.ItemSpawnedEvent += OnItemSpawned;
        _subscribedPopups = PopupManagerController.Instance;
        if (_subscribedPopups != null) _subscribedPopups.ActivePopupChangedEvent += OnActivePopupChanged;
        _subscribedScreen = ScreenSizeManager.Instance;
        if (_subscribedScreen != null) _subscribedScreen.OnScreenSizeChanged += OnScreenSizeChanged;
    }

    private void SubscribeBoard(LevelDescriptionControllerScript board)
    {
        _touchedBoard = board;
        board.GameboardItemTouchedEvent += OnGameboardItemTouched;
    }

    private void UnsubscribePresentation()
    {
        if (_subscribed)
        {
            SceneManagerHelper.OnSceneChangeBeginEvent -= StopAnimation;
            DragItemComponent.ItemReleasedEvent -= OnItemReleased;
            SpawnItemControllerScript.ItemSpawnedEvent -= OnItemSpawned;
            if (_subscribedPopups != null) _subscribedPopups.ActivePopupChangedEvent -= OnActivePopupChanged;
            if (_subscribedScreen != null) _subscribedScreen.OnScreenSizeChanged -= OnScreenSizeChanged;
            _subscribed = false;
        }
        if (_touchedBoard != null) _touchedBoard.GameboardItemTouchedEvent -= OnGameboardItemTouched;
        _touchedBoard = null;
        _subscribedPopups = null;
        _subscribedScreen = null;
    }

    private bool IsAboutCurrentStep(string? itemId) =>
        CurrentTutorialStep?.itemId is { } id && (id == AnyAvailableItemStepId || id == itemId);

    private void OnItemReleased(DragItemComponent drag)
    {
        if (IsAboutCurrentStep(drag?.GameboardItemComponent?.ItemId)) UpdateTutorialHandCallback().Forget();
    }

    private void OnItemSpawned(string itemId)
    {
        if (IsAboutCurrentStep(itemId)) UpdateTutorialHandCallback().Forget();
    }

    private void OnActivePopupChanged() => UpdateTutorialHandCallback().Forget();

    private void OnScreenSizeChanged() => ChangeTutorialOverlay().Forget();

    private void OnGameboardItemTouched(string itemId)
    {
        if (IsTutorialFlagOn && IsAboutCurrentStep(itemId)) StopAnimation();
    }
}
