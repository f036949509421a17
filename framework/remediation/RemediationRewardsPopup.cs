using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// The gift popup of a claimed compensation: the gift scales in and opens by itself, granting the rewards
/// through the registrar (and only then forgetting their pending record), shows what was granted, and
/// closes on continue. Claims still pending from an earlier run are queued when the popup starts. One live
/// popup; a later one destroys its own object.
/// </summary>
public sealed class RemediationRewardsPopup : OpenGiftPopupBase
{
    /// <summary>The one gift this popup shows; its contents are the rewards.</summary>
    public const string RemediationGiftId = "remediation";

    private List<InventoryTransaction> _remediationRewards = new();
    private List<string> _remediationIds = new();
    private bool _isDuplicate;

    public static RemediationRewardsPopup? Instance => SingleInstance<RemediationRewardsPopup>.Instance;

    /// <summary>The rewards still to grant.</summary>
    public IReadOnlyList<InventoryTransaction> RemediationRewards => _remediationRewards;

    public override bool CanShowPopup() => _remediationRewards.Count > 0;

    /// <summary>Replaces the rewards still to grant by a copy of <paramref name="rewards"/> (none: no rewards).</summary>
    public void SetRemediationRewards(IEnumerable<InventoryTransaction>? rewards) => SetRemediationRewards(rewards, []);

    /// <summary>As <see cref="SetRemediationRewards(IEnumerable{InventoryTransaction}?)"/>, for the pending claim <paramref name="remediationId"/>.</summary>
    public void SetRemediationRewards(IEnumerable<InventoryTransaction>? rewards, string remediationId) =>
        SetRemediationRewards(rewards, [remediationId]);

    /// <summary>The popup in the game's gift look under <paramref name="parent"/> (a popup canvas).</summary>
    public static RemediationRewardsPopup Create(SceneObject parent, string name = "RemediationRewardsPopup") =>
        OpenGiftPopupLook.Build<RemediationRewardsPopup>(parent, name);

    protected override void Awake()
    {
        if (!SingleInstance<RemediationRewardsPopup>.TryClaim(this))
        {
            _isDuplicate = true;
            return;
        }
        if (_giftView != null) _giftView.Transform.LocalScale = Vector2.Zero;
        base.Awake();
    }

    protected override void Start()
    {
        if (!_isDuplicate) QueuePendingGrantsAsync().Forget();
    }

    // Claims this popup never granted go back, for the next scene's popup or the next start.
    protected override void OnDestroy() => RemediationPendingGrants.Release(_remediationIds);

    protected override void GrantGiftForTestingInternal(string giftId)
    {
    }

    /// <summary>One gift while rewards wait; after the grant there is none, so continue closes the popup.</summary>
    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        nextGiftId = _remediationRewards.Count > 0 ? RemediationGiftId : null;
        return nextGiftId != null;
    }

    /// <summary>The gift scales in (0.4 s) with the popup-event sound, the particles restart, and 0.1 s later it opens by itself.</summary>
    protected override Sequence ShowGiftAnimation()
    {
        var gift = _giftView?.Transform;
        if (gift != null) gift.LocalScale = Vector2.Zero;
        var sequence = Tween.Sequence().AppendCallback(() => SoundEffectsManager.Instance?.PlayPopupEventSound(true));
        if (gift != null) sequence.Append(gift.DoScale(Vector2.One, 0.4f));
        return sequence
            .AppendCallback(() =>
            {
                _giftOpenParticles?.Stop();
                _giftOpenParticles?.Play();
            })
            .AppendInterval(0.1f)
            .AppendCallback(TapToOpenClick);
    }

    // The gift is already opening: no bounce and no tap-to-open button, whose tap would open it again empty.
    protected override void ShowWaitAnimationCallback()
    {
    }

    /// <summary>Grants the rewards through the registrar, then forgets their pending claims; the granted items are shown.</summary>
    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var granted = _remediationRewards;
        var ids = _remediationIds;
        _remediationRewards = new List<InventoryTransaction>();
        _remediationIds = new List<string>();
        await InventoryRegistrar.Transact(granted);
        RemediationPendingGrants.Remove(ids);
        return granted;
    }

    protected override Task FlyRewardAnimation() => Task.CompletedTask;

    /// <summary>
    /// Claims of an earlier run whose popup never granted them (the game was closed in between): once the
    /// popup manager exists and every identifier has a processor, they join this popup's rewards and it is
    /// queued over other popups.
    /// </summary>
    private async Task QueuePendingGrantsAsync()
    {
        if (!RemediationPendingGrants.HasPendingGrants) return;
        try
        {
            await Frames.WaitUntil(() => PopupManagerController.Instance != null
                && RemediationPendingGrants.PendingGrants.SelectMany(g => g.transactions).All(t => InventoryRegistrar.IsValidIdentifier(t.InventoryIdentifier)),
                DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        var pending = RemediationPendingGrants.TakeUnhandled();
        if (pending.Count == 0) return;
        Logger.Log("RemediationRewardsPopup: granting " + pending.Count + " compensation(s) claimed in an earlier session.", LogLevel.Info);
        SetRemediationRewards(_remediationRewards.Concat(pending.SelectMany(g => g.transactions)), [.. _remediationIds, .. pending.Select(g => g.remediationId)]);
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(this, true);
    }

    private void SetRemediationRewards(IEnumerable<InventoryTransaction>? rewards, IReadOnlyList<string> remediationIds)
    {
        // Claims replaced before they were granted stay pending for a later popup or the next start.
        RemediationPendingGrants.Release(_remediationIds.Except(remediationIds));
        _remediationRewards = rewards?.ToList() ?? new List<InventoryTransaction>();
        _remediationIds = remediationIds.ToList();
    }
}
