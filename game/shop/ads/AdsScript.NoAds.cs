using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

// The timed no-ads benefit and the limited-time offer that sells it.
public sealed partial class AdsScript
{
    /// <summary>Scene setting: gives the player level.</summary>
    public CurrentLevelGetterDataAsset? _currentLevelGetter;

    /// <summary>Scene setting: the first level at which a level-up shows the offer.</summary>
    public int _noAdOfferDisplayAtStartingLevel = 5;

    /// <summary>Scene setting: levels between two level-up offers.</summary>
    public int _noAdOfferDisplayLevelOffset = 3;

    /// <summary>Scene setting: the benefit one no-ads product buys, in hours.</summary>
    public int _noAdsIapDurationHours = 720;

    /// <summary>Scene setting: the length of one offer window, in hours.</summary>
    public int _noAdsOfferDurationHours = 12;

    /// <summary>Scene setting: the no-ads product.</summary>
    public IAPConfig? _noAdsIapConfig;

    /// <summary>The offer window may have changed; the argument tells whether an offer is open now.</summary>
    public static event Action<bool> OnNoAdsOfferChanged = delegate { };

    /// <summary>The benefit runs now: a start at or before now and an end at or after now are stored.</summary>
    public bool NoAdsEnabled => FeatureState is { } state && AdsStateDto.IsWithin(state.NoAdsStartTime, state.NoAdsEndTime, Now);

    /// <summary>The offer window is open now.</summary>
    public bool NoAdsOfferAvailable => FeatureState is { } state && AdsStateDto.IsWithin(state.NoAdsOfferStartTime, state.NoAdsOfferEndTime, Now);

    private int CurrentLevel => _currentLevelGetter?.GetCurrentLevel() ?? 0;

    /// <summary>Starts or extends the benefit by <paramref name="duration"/>, closes any offer window and saves.</summary>
    public Task ApplyOrExtendNoAds(TimeSpan duration)
    {
        var state = FeatureState;
        if (state == null)
        {
            Logger.Log("AdsScript.ApplyOrExtendNoAds: the ads state is not loaded; the no-ads benefit cannot be applied.", LogLevel.Error);
            return Task.CompletedTask;
        }
        state.ApplyOrExtendNoAds(duration, Now);
        RaiseNoAdsOfferChanged();
        SavePersistentData();
        Logger.Log(string.Format("No ads benefits applied or extended for {0} seconds.", (long)duration.TotalSeconds), LogLevel.Debug);
        return Task.CompletedTask;
    }

    /// <summary>Starts or extends the benefit by the hours one no-ads product buys.</summary>
    public Task ApplyOrExtendNoAds() => ApplyOrExtendNoAds(TimeSpan.FromHours(_noAdsIapDurationHours));

    /// <summary>
    /// Opens a 12-hour offer window and queues the offer popup, unless an offer window or the benefit already
    /// runs. Called after every ad reward and interstitial close, and by the popup itself.
    /// </summary>
    public bool TryShowNoAdsOffer()
    {
        var state = FeatureState;
        if (state == null || NoAdsOfferAvailable || NoAdsEnabled) return false;
        state.ShowNoAdsOffer(TimeSpan.FromHours(_noAdsOfferDurationHours), Now);
        UpdateNoAdsOfferLastDisplayedAtCurrentLevel(false);
        SavePersistentData();
        var popup = NoAdsOfferPopup.Instance;
        if (popup != null) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, false);
        RaiseNoAdsOfferChanged();
        Logger.Log(string.Format("No ads offer activated for {0} hours.", _noAdsOfferDurationHours), LogLevel.Debug);
        return true;
    }

    /// <summary>At level 5 (unless shown there or later before), then at least 3 levels after the last showing.</summary>
    public bool ShouldShowNoAdsOfferOnLevelUp
    {
        get
        {
            var state = FeatureState;
            if (state == null || NoAdsEnabled || NoAdsOfferAvailable) return false;
            var level = CurrentLevel;
            var last = state.NoAdOfferLastDisplayedAtLevel;
            if (last >= level) return false;
            if (level < _noAdOfferDisplayAtStartingLevel) return false;
            return level == _noAdOfferDisplayAtStartingLevel || level >= last + _noAdOfferDisplayLevelOffset;
        }
    }

    public void UpdateNoAdsOfferLastDisplayedAtCurrentLevel(bool save)
    {
        var state = FeatureState;
        if (state == null) return;
        state.UpdateNoAdOfferLastDisplayedAtLevel(CurrentLevel);
        if (save) SavePersistentData();
    }

    /// <summary>Seconds from now to the benefit's end while it runs (0 once passed or when it does not run).</summary>
    public int NoAdsSecondsLeft
    {
        get
        {
            if (!NoAdsEnabled || FeatureState?.NoAdsEndTime is not { } end) return 0;
            return SecondsUntil(end);
        }
    }

    /// <summary>Seconds from now to the offer window's end while it is open (0 otherwise).</summary>
    public int NoAdsOfferSecondsLeft
    {
        get
        {
            if (!NoAdsOfferAvailable || FeatureState?.NoAdsOfferEndTime is not { } end) return 0;
            return SecondsUntil(end);
        }
    }

    internal static int SecondsUntil(DateTimeOffset end) => (int)Math.Clamp(Math.Floor((end - Now).TotalSeconds), 0, int.MaxValue);

    // First thing of every tick: an ended benefit and an ended offer window are cleared.
    private void UpdateNoAds()
    {
        var state = FeatureState;
        if (state == null) return;
        var now = Now;
        var changed = false;
        if (state.NoAdsEndTime is { } end && end < now)
        {
            state.ClearNoAds();
            Logger.Log("No ads benefits expired.", LogLevel.Debug);
            changed = true;
        }
        if (state.NoAdsOfferEndTime is { } offerEnd && offerEnd < now)
        {
            state.ClearNoAdsOffer();
            RaiseNoAdsOfferChanged();
            Logger.Log("No ads offer expired.", LogLevel.Debug);
            changed = true;
        }
        if (changed) SavePersistentData();
    }

    // Owned no-ads units (bought while nothing granted them) become no-ads time before the feature is available.
    private async Task ApplyAnyUnprocessedNoAdsPurchases()
    {
        var productId = _noAdsIapConfig?.Id;
        var state = FeatureState;
        if (string.IsNullOrEmpty(productId) || state == null || !InventoryRegistrar.IsValidIdentifier(productId)) return;
        var owned = InventoryRegistrar.GetAmountOwned(productId);
        if (owned <= 0) return;
        await InventoryRegistrar.Transact([new InventoryTransaction(productId, -owned)]);
        state.ApplyOrExtendNoAds(TimeSpan.FromHours((double)_noAdsIapDurationHours * owned), Now);
        RaiseNoAdsOfferChanged();
        SavePersistentData();
        Logger.Log(string.Format("Applied {0} unprocessed no ads purchases.", owned), LogLevel.Debug);
    }

    private void RaiseNoAdsOfferChanged()
    {
        var available = NoAdsOfferAvailable;
        try
        {
            OnNoAdsOfferChanged(available);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }
}
