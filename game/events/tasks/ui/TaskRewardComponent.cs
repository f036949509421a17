using System.Numerics;
using Brewnix.Gifts;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// One reward icon: inside a task row, or one step of a reward track. It shows the reward's icon and
/// quantity, highlights itself (bounces, its pip, its highlight roots) while its task is claimable, claims
/// the task from its own button when it has one, and flies to its counter when claimed.
/// </summary>
public class TaskRewardComponent : SceneBehaviour
{
    public SceneObject?[] _claimableHighlightRoots = [];
    public Transform? _pipTransform;
    public SceneObject? _claimButtonDisplay;
    public Button? _claimButton;
    public BrewnixOpenGiftRewardItem? _rewardView;
    public Image? _claimedImage;
    public bool _bounceIconWhenClaimable;
    public bool _disableIconOnClaim = true;

    private Task? _task;
    private Sequence? _pipSequence;
    private Sequence? _claimButtonDisplaySequence;
    private Sequence? _iconBounceSequence;

    public Task? Task => _task;

    public void Initialize(Task task, InventoryTransaction reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        UpdateForTask(task);
        _rewardView?.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
    }

    /// <summary>Remembers the task, shows the reward and, while the task is claimable, the claim button and the highlight.</summary>
    public void UpdateForTask(Task task)
    {
        _task = task ?? throw new ArgumentNullException(nameof(task));
        Show();
        _claimedImage?.SceneObject.SetActive(false);
        var claimable = task.IsCompleted && !task.IsClaimed;
        _claimButtonDisplay?.SetActive(claimable);
        if (_claimButton != null)
        {
            _claimButton.OnClick.RemoveAllListeners();
            if (claimable)
                _claimButton.OnClick.AddListener(() =>
                {
                    SoundEffectsManager.Instance?.PlayOkSound(true);
                    TaskController.Instance?.ClaimTasks([task]).Forget();
                });
        }
        Highlight(claimable);
    }

    public void Highlight(bool on)
    {
        if (_bounceIconWhenClaimable)
        {
            Bounce(ref _iconBounceSequence, _rewardView?.Transform, on);
            Bounce(ref _claimButtonDisplaySequence, _claimButtonDisplay?.Transform, on);
        }
        Bounce(ref _pipSequence, _pipTransform, on);
        foreach (var root in _claimableHighlightRoots) root?.SetActive(on);
    }

    // On: an existing bounce restarts, else an endless bounce from scale 1 starts. Off: it stops at its rest scale.
    private static void Bounce(ref Sequence? sequence, Transform? target, bool on)
    {
        if (target == null) return;
        if (on)
        {
            if (sequence is { IsActive: true }) sequence.Restart();
            else sequence = TweenUtils.DOUniformScaleBounce(target, 1f);
            return;
        }
        if (sequence == null) return;
        sequence.Kill();
        sequence = null;
        target.LocalScale = Vector2.One;
    }

    public void Show()
    {
        if (_rewardView == null) return;
        _rewardView.SceneObject.SetActive(true);
        _rewardView.ShowIcon(true);
        _rewardView.ShowQuantity(true);
    }

    /// <summary>Without a claimed image the view hides; with one, it shows that image instead of the icon and quantity.</summary>
    public void DisplayAsClaimed()
    {
        Highlight(false);
        if (_claimedImage == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _claimedImage.SceneObject.SetActive(true);
        _rewardView?.ShowIcon(false);
        _rewardView?.ShowQuantity(false);
    }

    /// <summary>The quantity hides (and the icon unless it is kept) while a copy flies to its counter with the claim sound.</summary>
    public Sequence AnimateClaimed()
    {
        if (_rewardView == null) return Tween.Sequence();
        _rewardView.ShowIcon(!_disableIconOnClaim);
        _rewardView.ShowQuantity(false);
        return _rewardView.AnimateClaimed(true);
    }

    public void SetColorScheme(TaskComponent.TaskColorScheme scheme) => _rewardView?.SetRewardColorScheme(scheme.flatTextColorLight);

    protected override void OnDestroy()
    {
        _pipSequence?.Kill();
        _claimButtonDisplaySequence?.Kill();
        _iconBounceSequence?.Kill();
    }
}
