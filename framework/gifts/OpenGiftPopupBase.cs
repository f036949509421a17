using System.Collections;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Gifts.Runtime;

/// <summary>
/// The popup in which the player opens gifts, one after another. The base runs the sequence: fade in,
/// the gift drops in and bounces under a tap-to-open button; a tap opens it (the subclass records the
/// opening and hands back what it granted) and the rewards fly out into a layout for their number; a
/// speed-up button, then a continue button; continue lets the subclass fly the rewards to their counters
/// and brings the next gift, or closes the popup when there is none. A failing subclass step is logged and
/// closes the popup, so the popup queue goes on.
/// </summary>
public abstract class OpenGiftPopupBase : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;
    public const float RewardStagger = 0.2f;
    public const float RewardFlightSeconds = 0.5f;

    // ---- UI Elements ----
    public SceneObject? _content;
    /// <summary>The button that the player taps to open the gift.</summary>
    public SceneObject? _tapToOpenBtn;
    /// <summary>The button that the player taps to speed up the animation of the rewards coming out of the gift.</summary>
    public SceneObject? _tapToSpeedUpRewardAnimationBtn;
    /// <summary>The button that the player taps to continue to the next gift.</summary>
    public SceneObject? _tapToContinueBtn;

    // ---- Gift Elements ----
    public GiftViewBase? _giftView;
    public SceneObject? _startPosition;
    public SceneObject? _endPosition;

    // ---- Reward Elements ----
    public Transform? _rewardSpawnPosition;
    public ParticleEmitter? _giftOpenParticles;
    public ParticleEmitter? _idleOpenParticles;
    public Transform? _openGiftsHolder;
    /// <summary>The template of one reward item.</summary>
    public Prefab? _rewardItem;
    /// <summary>Entry k holds the slots for k rewards; entry 0 is never used.</summary>
    public OpenGiftLayout?[] _rewardsPositions = [];

    // ---- UX ----
    public float _tapToSpeedUpRewardAnimationButtonEnableDelay = 0.5f;
    public float _tapToContinueButtonEnableDelay = 0.5f;

    // ---- Editor Testing ----
    public string? _testGiftId;

    protected UIRect? _giftRectangle;
    private Sequence? _waitSeq;
    private Sequence? _showRewardsSeq;
    private bool _openClicked;
    // Set when the current gift's reveal has run to its end (or was sped up): its rewards sit in their slots.
    private bool _rewardsLanded;
    private List<InventoryTransaction>? _generatedItems;
    private readonly List<OpenGiftRewardItem> _rewardItems = new();
    private string? _giftId;
    private Tween? _fade;
    private bool _closing;

    /// <summary>The current gift's id; null between gifts.</summary>
    public string? GiftId => _giftId;

    /// <summary>The items the current gift granted.</summary>
    public IReadOnlyList<InventoryTransaction>? GeneratedItems => _generatedItems;

    /// <summary>The reward items of the current gift, in reward order (they stay listed until the next reveal).</summary>
    public IReadOnlyList<OpenGiftRewardItem> RewardItems => _rewardItems;

    /// <summary>The reveal of the current gift, until it ends or is sped up.</summary>
    public Sequence? ShowRewardsSequence => _showRewardsSeq;

    protected bool IsTestGift => !string.IsNullOrEmpty(_testGiftId);

    // ---- popup contract ----

    public override bool ShouldShowOnAppLaunch() => CanShowPopup();

    public abstract override bool CanShowPopup();

    public override void ShowPopup()
    {
        _closing = false;
        if (_giftView != null && _startPosition != null) _giftView.Transform.LocalPosition = _startPosition.Transform.LocalPosition;
        _content?.SetActive(true);
        Fade(1f, OnPopupLoaded);
    }

    public override void ClosePopup()
    {
        if (_closing) return;
        _closing = true;
        SendCloseEvent();
        Fade(0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            OnGiftPopupClosedInternal();
        });
    }

    // ---- hooks ----

    /// <summary>The creation step: caches the gift view's rectangle. Subclasses that extend it call it.</summary>
    protected override void Awake()
    {
        if (_giftView != null) _giftRectangle = UIRect.Of(_giftView.SceneObject);
    }

    /// <summary>Editor testing: grants a gift of that id. Nothing in the running game calls it.</summary>
    protected abstract void GrantGiftForTestingInternal(string giftId);

    /// <summary>The next gift to show; false when there is none (the popup then closes).</summary>
    protected abstract bool TryConfigureNextGift(out string? nextGiftId);

    /// <summary>The gift drops from the start to the end position, squashes and settles: 1.4 s.</summary>
    protected virtual Sequence ShowGiftAnimation()
    {
        var gift = GiftTransform;
        var sequence = Tween.Sequence();
        if (gift == null) return sequence;
        if (_startPosition != null) gift.LocalPosition = _startPosition.Transform.LocalPosition;
        gift.LocalScale = Vector2.One;
        var end = _endPosition?.Transform.LocalPosition ?? gift.LocalPosition;
        return sequence
            .Append(gift.DoLocalMove(end, 0.8f).SetEase(Ease.InCubic))
            .Join(gift.DoScale(new Vector2(0.9f, 1.1f), 0.8f).SetEase(Ease.InQuad))
            .AppendCallback(() => SoundEffectsManager.Instance?.PlayPopupEventSound(true))
            .Append(gift.DoScale(new Vector2(1.4f, 0.6f), 0.3f))
            .Append(gift.DoScale(Vector2.One, 0.3f));
    }

    /// <summary>
    /// For a gift that opens by itself (use it as <see cref="ShowGiftAnimation"/>, with an empty
    /// <see cref="ShowWaitAnimationCallback"/>): the gift pops in at the end position with the popup-event sound,
    /// its particles burst, and it opens <paramref name="openDelaySeconds"/> later.
    /// </summary>
    protected Sequence PopInAndOpen(float popInSeconds, float openDelaySeconds)
    {
        var sequence = Tween.Sequence();
        var gift = GiftTransform;
        if (gift == null) return sequence.AppendCallback(TapToOpenClick);
        if (_endPosition != null) gift.LocalPosition = _endPosition.Transform.LocalPosition;
        gift.LocalScale = Vector2.Zero;
        SoundEffectsManager.Instance?.PlayPopupEventSound(true);
        return sequence
            .Append(gift.DoScale(Vector2.One, popInSeconds))
            .AppendCallback(() => Restart(_giftOpenParticles))
            .AppendInterval(openDelaySeconds)
            .AppendCallback(TapToOpenClick);
    }

    /// <summary>Starts the bounce loop and shows the tap-to-open button.</summary>
    protected virtual void ShowWaitAnimationCallback()
    {
        ShowWaitAnimation();
        _tapToOpenBtn?.SetActive(true);
    }

    /// <summary>Records that the gift was opened, grants its contents and returns the granted items (the rewards shown).</summary>
    protected abstract Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId);

    /// <summary>An animation before the rewards come out; none in the base.</summary>
    protected virtual Sequence? PreShowRewardAnimationExtras(string giftId, List<InventoryTransaction> itemsInGift) => Tween.Sequence();

    /// <summary>
    /// The reveal has finished: a showing speed-up button gives way to the continue button. When the speed-up
    /// button has not come yet, its delay brings the continue button instead.
    /// </summary>
    protected virtual void ShowRewardAnimationCallback()
    {
        if (_tapToSpeedUpRewardAnimationBtn is not { ActiveSelf: true }) return;
        _tapToSpeedUpRewardAnimationBtn.SetActive(false);
        _tapToContinueBtn?.SetActive(true);
    }

    /// <summary>Flies the rewards to their counters when the player continues; nothing in the base.</summary>
    protected virtual Task FlyRewardAnimation() => Task.CompletedTask;

    /// <summary>After the popup has closed.</summary>
    protected virtual void OnGiftPopupClosedInternal()
    {
    }

    // ---- taps ----

    // A popup on its way out (its scene left while the gift popped in) opens nothing: the gift waits for its next showing.
    public void TapToOpenClick()
    {
        if (!IsDestroyedOrPending) RunChain(TapToOpenAsync);
    }

    public void TapToSpeedUpRewardAnimationClick()
    {
        _rewardsLanded = true;
        _tapToSpeedUpRewardAnimationBtn?.SetActive(false);
        var reveal = _showRewardsSeq;
        _showRewardsSeq = null;
        reveal?.Complete();
        AfterDelay(_tapToContinueButtonEnableDelay, EnableTapToContinueButton);
    }

    public void TapToContinueClick() => RunChain(TapToContinueAsync);

    /// <summary>What the tap on the gift starts: the opening, the reveal, then the speed-up button after its delay.</summary>
    protected async Task TapToOpenAsync()
    {
        _openClicked = true;
        _rewardsLanded = false;
        Restart(_giftOpenParticles);
        Restart(_idleOpenParticles);
        _tapToOpenBtn?.SetActive(false);
        _generatedItems = await PersistGiftOpenStateChanges(_giftId ?? string.Empty);
        if (IsDestroyedOrPending) return;
        await ShowRewardAnimation();
        AfterDelay(_tapToSpeedUpRewardAnimationButtonEnableDelay, EnableTapToSpeedUpRewardAnimationButton);
    }

    /// <summary>What the continue tap starts: the rewards removed, flown to their counters, then the next gift.</summary>
    protected async Task TapToContinueAsync()
    {
        _tapToContinueBtn?.SetActive(false);
        _idleOpenParticles?.Stop();
        _waitSeq?.Kill();
        if (_openGiftsHolder != null) SceneObjectUtils.RemoveAllChildren(_openGiftsHolder);
        await FlyRewardAnimation();
        await GoToNextGift();
    }

    // ---- the sequence ----

    private Transform? GiftTransform => _giftView?.Transform;

    private void OnPopupLoaded() => RunChain(GoToNextGift);

    private async Task GoToNextGift()
    {
        _giftId = null;
        _generatedItems = null;
        if (!TryConfigureNextGift(out var next) || next == null)
        {
            ClosePopup();
            return;
        }
        _giftId = next;
        if (_giftView != null) await _giftView.SetUnopened(next);
        _ = ShowGiftAnimation().AppendCallback(() => Guard(ShowWaitAnimationCallback));
    }

    // The bounce loop; a tap on the gift stops it at the next check point, after the pause or after the bounce.
    private void ShowWaitAnimation()
    {
        _waitSeq?.Kill();
        var gift = GiftTransform;
        if (gift == null) return;
        Sequence? loop = null;
        void CheckPoint()
        {
            if (!_openClicked) return;
            _openClicked = false;
            loop?.Kill();
        }
        loop = Tween.Sequence()
            .AppendInterval(1f)
            .AppendCallback(CheckPoint)
            .Append(gift.DoScale(new Vector2(1.2f, 0.8f), 0.3f))
            .Append(gift.DoScale(new Vector2(0.9f, 1.1f), 0.2f))
            .Append(TweenUtils.DOLocalJumpEase(gift, gift.LocalPosition, 20f, 1, 0.3f, false, Ease.InCubic))
            .Append(gift.DoScale(new Vector2(1.1f, 0.9f), 0.15f))
            .Append(gift.DoScale(Vector2.One, 0.2f))
            .AppendCallback(CheckPoint)
            .SetLoops(-1, LoopType.Restart);
        _waitSeq = loop;
    }

    // Builds the reveal and returns; the rewards then fly out on their own, staggered.
    private async Task ShowRewardAnimation()
    {
        SoundEffectsManager.Instance?.PlayGiftOpenSound(true);
        var giftId = _giftId ?? string.Empty;
        if (_giftView != null) await _giftView.SetOpened(giftId);
        var items = _generatedItems ?? throw new InvalidOperationException("The gift's opening gave no list of granted items.");

        _rewardItems.Clear();
        var reveal = Tween.Sequence();
        _showRewardsSeq = reveal;
        var extras = PreShowRewardAnimationExtras(giftId, items);
        if (extras != null) _ = reveal.Append(extras);

        var count = Math.Max(0, Math.Min(items.Count, _rewardsPositions.Length - 1));
        var layout = count > 0 ? _rewardsPositions[count] : null;
        for (var i = 0; i < count; i++)
        {
            var flight = RewardFlight(items[i], i, layout);
            if (flight == null) continue;
            _ = i == 0 ? reveal.Append(flight) : reveal.Join(flight);
        }
        _ = reveal.AppendCallback(() =>
        {
            _rewardsLanded = true;
            Guard(ShowRewardAnimationCallback);
        });
    }

    private Sequence? RewardFlight(InventoryTransaction reward, int index, OpenGiftLayout? layout)
    {
        if (_rewardItem == null || _openGiftsHolder == null) return null;
        var item = SceneObject.Instantiate<OpenGiftRewardItem>(_rewardItem, _openGiftsHolder.SceneObject);
        var t = item.Transform;
        t.LocalPosition = _rewardSpawnPosition?.LocalPosition ?? Vector2.Zero;
        t.LocalScale = Vector2.Zero;
        item.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
        _rewardItems.Add(item);

        var slots = layout?.rewardsPositions;
        var slot = slots != null && index < slots.Length && slots[index] != null ? slots[index].Position : t.Position;
        return Tween.Sequence()
            .SetDelay(RewardStagger * index)
            .AppendCallback(() =>
            {
                t.LocalScale = new Vector2(0.2f);
                SoundEffectsManager.Instance?.PlayRewardFlightSound(false);
            })
            .Append(t.DoMove(slot, RewardFlightSeconds).SetEase(Ease.OutCubic))
            .Join(t.DoScale(Vector2.One, RewardFlightSeconds))
            .AppendCallback(() =>
            {
                SoundEffectsManager.Instance?.PlayRewardSound(true);
                item.FinishFly();
            });
    }

    // Nothing is left to speed up once the rewards have landed (a reveal as short as the button's delay, or
    // one with nothing in it): then the continue button comes in its place, so the player never has to tap
    // speed-up over settled rewards.
    private void EnableTapToSpeedUpRewardAnimationButton()
    {
        if (_rewardsLanded) EnableTapToContinueButton();
        else _tapToSpeedUpRewardAnimationBtn?.SetActive(true);
    }

    private void EnableTapToContinueButton() => _tapToContinueBtn?.SetActive(true);

    // ---- helpers ----

    private void Fade(float endValue, Action complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, endValue, complete, FadeSeconds);
    }

    private static void Restart(ParticleEmitter? particles)
    {
        if (particles == null) return;
        particles.Stop();
        particles.Play();
    }

    // A frame-driven wait of scaled time owned by the popup's object.
    private void AfterDelay(float seconds, Action then)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(Delayed(seconds, then));
    }

    private static IEnumerator Delayed(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    // Each chain (fade end, open tap, continue tap) runs unawaited; a failure anywhere in it is reported
    // and closes the popup, so the popup manager hears of the close and shows the next popup.
    private void RunChain(Func<Task> chain) => RunChainAsync(chain).Forget();

    private async Task RunChainAsync(Func<Task> chain)
    {
        try
        {
            await chain();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    // Subclass steps called from animation callbacks get the same treatment.
    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Logger.LogException(e);
        if (IsDestroyed) return;
        _waitSeq?.Kill();
        _showRewardsSeq?.Kill();
        _showRewardsSeq = null;
        StopAllRoutines();
        _tapToOpenBtn?.SetActive(false);
        _tapToSpeedUpRewardAnimationBtn?.SetActive(false);
        _tapToContinueBtn?.SetActive(false);
        _idleOpenParticles?.Stop();
        ClosePopup();
    }
}
