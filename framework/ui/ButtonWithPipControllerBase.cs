using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The base of the buttons that lead to a feature: a bouncing notification pip while the feature has
/// something for the player, a locked and an unlocked look, and optionally the whole button hidden while
/// there is nothing to show. Subclasses answer <see cref="IsButtonLocked"/> and <see cref="IsPipActive"/>,
/// call <see cref="UpdatePip"/> when their feature changes and subscribe to its events while enabled.
/// </summary>
public abstract class ButtonWithPipControllerBase : QuorvantaSceneBehaviour
{
    public bool _hideIfPipInactive;
    public bool _setButtonRootInactiveWhenPipInactive;
    public Label? _lockedText;
    public SceneObject? _buttonRoot;
    public SceneObject? _lockedRoot;
    public SceneObject? _unlockedRoot;
    public Image? _notificationPip;
    public bool _animatePip = true;

    private Sequence? _pipAnimation;

    // The pip's state when there is no pip image to hold it.
    private bool _pipActiveWithoutImage;

    /// <summary>Whether the pip shows (its object's own active flag).</summary>
    public bool IsPipShown => _notificationPip?.SceneObject.ActiveSelf ?? _pipActiveWithoutImage;

    protected override void Start()
    {
        if (_animatePip && _notificationPip != null) _pipAnimation = TweenUtils.DOUniformScaleBounce(_notificationPip.Transform, 1f);
        ShowButton(true);
        OnButtonStart();
        if (_lockedText != null) _lockedText.Text = GetButtonLockText();
        UpdateButtonLockState();
        UpdatePip();
    }

    /// <summary>Called once on the first frame, before the lock text and state are set.</summary>
    protected virtual void OnButtonStart()
    {
    }

    protected virtual string GetButtonLockText() => BrnxTerms.Generic.Locked;

    /// <summary>Shows the locked or unlocked look; an unlocked button also refreshes its pip; then hides the button when asked.</summary>
    public virtual void UpdateButtonLockState()
    {
        var locked = IsButtonLocked();
        _lockedRoot?.SetActive(locked);
        _unlockedRoot?.SetActive(!locked);
        if (!locked) UpdatePip();
        HideIfPipInactive();
    }

    public virtual bool IsButtonLocked() => false;

    /// <summary>Adds (<paramref name="subscribe"/> true) or removes the subclass's handlers on its feature's events.</summary>
    protected virtual void SubscribeForButtonFeatureEvents(bool subscribe)
    {
    }

    protected virtual bool IsPipActive() => false;

    protected virtual void OnPipActiveStateChanged(bool isPipActive)
    {
    }

    protected override void OnEnable() => SubscribeForButtonFeatureEvents(true);

    protected override void OnDisable() => SubscribeForButtonFeatureEvents(false);

    /// <summary>The button's click; bound to the button by whoever builds it.</summary>
    public abstract void OnButtonPressed();

    protected void ShowButton(bool show) => _buttonRoot?.SetActive(show);

    /// <summary>Shows the pip exactly while <see cref="IsPipActive"/> holds; on a change, refreshes the lock state (when it turned on) and tells the subclass.</summary>
    protected void UpdatePip()
    {
        var was = IsPipShown;
        var now = IsPipActive();
        if (_notificationPip != null) _notificationPip.SceneObject.SetActive(now);
        else _pipActiveWithoutImage = now;
        if (now == was) return;
        if (now) UpdateButtonLockState();
        OnPipActiveStateChanged(now);
    }

    private void HideIfPipInactive()
    {
        if (!_hideIfPipInactive || _buttonRoot == null) return;
        var show = IsPipActive() && !IsButtonLocked();
        if (_setButtonRootInactiveWhenPipInactive)
        {
            _buttonRoot.SetActive(show);
            return;
        }
        _buttonRoot.Transform.LocalScale = show ? Vector2.One : Vector2.Zero;
        // Off and on again, so the surrounding layouts take the new scale into account.
        _buttonRoot.SetActive(false);
        _buttonRoot.SetActive(true);
    }

    protected override void OnDestroy() => _pipAnimation?.Kill();
}
