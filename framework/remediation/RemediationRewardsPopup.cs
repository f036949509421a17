using Engine.Async;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// Stand-in until the tap-to-open gift base is merged: holds the claimed rewards, grants them when shown
/// (clearing their pending record) and closes. Claims still pending from an earlier run are queued at start.
/// </summary>
public sealed class RemediationRewardsPopup : PopupControllerBase
{
    private static RemediationRewardsPopup? _instance;

    private List<InventoryTransaction> _remediationRewards = new();
    private List<string> _remediationIds = new();
    private bool _isDuplicate;

    static RemediationRewardsPopup() => StaticState.OnReset(() => _instance = null);

    public static RemediationRewardsPopup? Instance => SceneSingleton.Live(_instance);

    /// <summary>The rewards still to grant.</summary>
    public IReadOnlyList<InventoryTransaction> RemediationRewards => _remediationRewards;

    public override bool CanShowPopup() => _remediationRewards.Count > 0;

    /// <summary>Replaces the rewards still to grant by a copy of <paramref name="rewards"/> (none: no rewards).</summary>
    public void SetRemediationRewards(IEnumerable<InventoryTransaction>? rewards) => SetRemediationRewards(rewards, []);

    /// <summary>As <see cref="SetRemediationRewards(IEnumerable{InventoryTransaction}?)"/>, for the pending claim <paramref name="remediationId"/>.</summary>
    public void SetRemediationRewards(IEnumerable<InventoryTransaction>? rewards, string remediationId) =>
        SetRemediationRewards(rewards, [remediationId]);

    public override void ShowPopup() => GrantAndCloseAsync().Forget();

    public override void ClosePopup()
    {
        SendCloseEvent();
        PopupManagerController.Instance?.CloseCurrentPopup(this);
    }

    protected override void Awake()
    {
        _isDuplicate = !SceneSingleton.TryClaim(ref _instance, this);
    }

    protected override void Start()
    {
        if (!_isDuplicate) QueuePendingGrantsAsync().Forget();
    }

    // Claims this popup never granted go back, for the next scene's popup or the next start.
    protected override void OnDestroy() => RemediationPendingGrants.Release(_remediationIds);

    /// <summary>Grants the rewards through the registrar, then forgets their pending claims; returns what was granted.</summary>
    internal async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string? giftId)
    {
        var granted = _remediationRewards;
        var ids = _remediationIds;
        _remediationRewards = new List<InventoryTransaction>();
        _remediationIds = new List<string>();
        await InventoryRegistrar.Transact(granted);
        RemediationPendingGrants.Remove(ids);
        return granted;
    }

    /// <summary>
    /// Claims of an earlier run whose popup never granted them (the game was closed in between): once the
    /// popup manager exists and every identifier has a processor, they are set as this popup's rewards and it
    /// is queued over other popups.
    /// </summary>
    private async Task QueuePendingGrantsAsync()
    {
        if (!RemediationPendingGrants.HasPendingGrants) return;
        var token = DestroyCancellationToken;
        try
        {
            await Frames.WaitUntil(() => PopupManagerController.Instance != null
                && RemediationPendingGrants.PendingGrants.SelectMany(g => g.transactions).All(t => InventoryRegistrar.IsValidIdentifier(t.InventoryIdentifier)), token);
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

    private async Task GrantAndCloseAsync()
    {
        await PersistGiftOpenStateChanges(null);
        ClosePopup();
    }
}
