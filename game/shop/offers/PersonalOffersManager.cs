using Brewnix.GameboardEvent;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Sells timed bundles outside the shop lists: the personal offer (one at a time, from an ordered line of
/// products, one line for players who never paid money and one for those who did), the out-of-energy offer
/// (counted from local midnight), the garden-event offer (counted from midnight UTC of the server day, kept in the
/// event's own record) and supply offers (a bundle with daily rewards). It decides when offers start and end,
/// what runs and what was bought, and grants bought bundles. One instance for the whole run.
/// </summary>
public sealed partial class PersonalOffersManager : SingleInstanceBehaviour<PersonalOffersManager>
{
    /// <summary>Player level from which personal offers trigger.</summary>
    public int _requiredLevel = 3;

    /// <summary>Every personal, generator, out-of-energy and garden-event offer; looked up by product id.</summary>
    public List<PersonalOfferConfig> personalOffers = [];

    public List<SupplyOfferConfig> supplyOffers = [];

    /// <summary>The offer line of players with at least one money purchase.</summary>
    public List<IAPConfig> paidPersonalOffers = [];

    /// <summary>The offer line of players without money purchases.</summary>
    public List<IAPConfig> nonPaidPersonalOffers = [];

    public IAPConfig? outOfEnergyOffer;
    public IAPConfig? eventGardenOffer;

    // Designer lists of the shop groups that no screen shows yet.
    public List<IAPConfig> generatorsBaking = [];
    public List<IAPConfig> generatorsCoffee = [];
    public List<IAPConfig> generatorsDesserts = [];
    public List<IAPConfig> generatorsCocktails = [];
    public List<IAPConfig> supplyOffersEnergy = [];
    public List<IAPConfig> supplyOffersTimeSkipper = [];
    public List<IAPConfig> supplyOffersSimpleGifts = [];
    public List<IAPConfig> supplyOffersFancyGifts = [];

    private readonly List<PersonalOfferConfig> _activePersonalOffers = [];

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    /// <summary>The running personal offers (rebuilt from the saved record).</summary>
    public IReadOnlyList<PersonalOfferConfig> ActivePersonalOffers => _activePersonalOffers;

    /// <summary>The first running personal offer, or none.</summary>
    public PersonalOfferConfig? ActivePersonalOffer => _activePersonalOffers.Count > 0 ? _activePersonalOffers[0] : null;

    /// <summary>The running out-of-energy offer (in memory only; found again from the record).</summary>
    public PersonalOfferConfig? ActiveOutOfEnergyPO { get; private set; }

    /// <summary>The running garden-event offer (in memory only).</summary>
    public PersonalOfferConfig? ActiveEventPO { get; private set; }

    /// <summary>The running board event's state, set by the board event while one runs.</summary>
    public PersonalOfferGameboardEventStateConfig? GameboardEventStateConfig { get; set; }

    public bool IsAnyPersonalOfferAvailable => _activePersonalOffers.Count > 0 || ActiveOutOfEnergyPO != null || ActiveEventPO != null;

    /// <summary>Supply collects are not offered on any screen.</summary>
    public bool IsSupplyCollectAvailable => false;

    /// <summary>The saved record (made with its defaults when the loaded game has none).</summary>
    private static PersonalOffersStateDto? State
    {
        get
        {
            var game = SaveManager.Instance?.gameState;
            return game == null ? null : game.personalOffersState ??= PersonalOffersStateDto.Default;
        }
    }

    private static void Save() => SaveManager.Instance?.SavePersonalOffersState();

    private static DateTime LocalNow => Clock.LocalNow;

    /// <summary>The trusted UTC time, or the device's while none is known.</summary>
    private static DateTime ServerUtcNow => TimeUtils.ServerTime?.UtcDateTime ?? Clock.UtcNow;

    private EventGameboardStateDto? EventState => GameboardEventStateConfig?.EventState;

    public PersonalOfferConfig? FindOffer(string? productId) =>
        productId == null ? null : personalOffers.FirstOrDefault(o => string.Equals(o.OfferItemId, productId, StringComparison.Ordinal));

    public SupplyOfferConfig? FindSupplyOffer(string? productId) =>
        productId == null ? null : supplyOffers.FirstOrDefault(o => string.Equals(o.OfferItemId, productId, StringComparison.Ordinal));

    // ---- running state ----

    /// <summary>The offer's running state: a saved personal offer, else the out-of-energy offer, else the event's offer.</summary>
    private (PersonalOfferStateDto? State, bool IsEvent) FindState(PersonalOfferConfig config)
    {
        var id = config.OfferItemId;
        var state = State;
        var personal = state?.personalOffers?.FirstOrDefault(s => s != null && s.offerItemId == id);
        if (personal != null) return (personal, false);
        if (state?.outOfEnergyOffer is { } energy && energy.offerItemId == id) return (energy, false);
        if (EventState?.personalOfferState is { } board && board.offerItemId == id) return (board, true);
        return (null, false);
    }

    // An event offer runs on UTC (server time when known); every other offer on the device's local clock.
    private static double SecondsLeft(PersonalOfferStateDto state, int duration, bool isEvent)
    {
        var start = isEvent ? state.StartTimeUtc : state.startTime;
        var now = isEvent ? ServerUtcNow : LocalNow;
        return (start.AddSeconds(duration) - now).TotalSeconds;
    }

    /// <summary>Whether the offer's running state exists and has not ended.</summary>
    public bool IsPersonalOfferConfigActive(PersonalOfferConfig? config)
    {
        if (config == null) return false;
        var (state, isEvent) = FindState(config);
        return state != null && SecondsLeft(state, config.duration, isEvent) > 0;
    }

    /// <summary>Whole seconds left (negative once ended; 0 without a running state).</summary>
    public int GetTotalSecondsLeftForPersonalOfferConfig(PersonalOfferConfig? config)
    {
        if (config == null) return 0;
        var (state, isEvent) = FindState(config);
        return state == null ? 0 : (int)Math.Clamp(SecondsLeft(state, config.duration, isEvent), int.MinValue, int.MaxValue);
    }

    // ---- personal offers ----

    /// <summary>Rebuilds the running list from the record when empty, then drops the offers that have ended.</summary>
    public void UpdateActivePersonalOffers()
    {
        var state = State;
        if (state == null) return;
        state.personalOffers ??= [];
        if (_activePersonalOffers.Count == 0)
            foreach (var saved in state.personalOffers)
                if (FindOffer(saved?.offerItemId) is { } config) _activePersonalOffers.Add(config);

        for (var i = _activePersonalOffers.Count - 1; i >= 0; i--)
        {
            var config = _activePersonalOffers[i];
            var saved = state.personalOffers.FirstOrDefault(s => s != null && s.offerItemId == config.OfferItemId);
            if (saved == null || SecondsLeft(saved, config.duration, false) > 0) continue;
            _activePersonalOffers.RemoveAt(i);
            state.personalOffers.Remove(saved);
            Save();
        }
    }

    /// <summary>Starts the next offer of the player's line when none runs and the feature is unlocked.</summary>
    public void TryTriggerPersonalOffer()
    {
        var state = State;
        var user = SaveManager.Instance?.gameState?.userState;
        if (state == null || user == null) return;
        UpdateActivePersonalOffers();
        if (_activePersonalOffers.Any(IsPersonalOfferConfigActive)) return;
        // A player who once reached the level keeps the offers.
        if (user.level < _requiredLevel && state.lastOrderShown <= DateTime.MinValue) return;
        var now = LocalNow;
        if (state.lastOrderShown >= now) return;

        var line = user.purchaseCount <= 0 ? nonPaidPersonalOffers : paidPersonalOffers;
        state.boughtOffers ??= [];
        var candidate = WalkLine(line, state);
        state.lastOrderShown = now;
        if (candidate != null && FindOffer(candidate.Id) is { } config)
        {
            var started = config.GetNewStateDtoForOffer();
            started.startTime = now;
            _activePersonalOffers.Add(config);
            (state.personalOffers ??= []).Add(started);
        }
        Save();
    }

    /// <summary>
    /// The first unbought entry from <see cref="PersonalOffersStateDto.lineOffersIndex"/> on; past the end the walk
    /// goes on at position 1 (position 0 is offered only before the first wrap). The index is kept inside the
    /// line, the walk takes at most the line's length in steps (a shortened line cannot trap it), and a line of
    /// one entry wraps to 0.
    /// </summary>
    private static IAPConfig? WalkLine(IReadOnlyList<IAPConfig> line, PersonalOffersStateDto state)
    {
        if (line.Count == 0) return null;
        var bought = state.boughtOffers!;
        var wrapTo = line.Count >= 2 ? 1 : 0;
        var start = state.lineOffersIndex;
        var index = Math.Max(0, start);
        IAPConfig? candidate = null;
        for (var step = 0; step < line.Count; step++)
        {
            if (index >= line.Count) index = wrapTo;
            if (!bought.Contains(line[index].Id)) candidate = line[index];
            index++;
            if (candidate != null || index == start || line.All(e => bought.Contains(e.Id))) break;
        }
        state.lineOffersIndex = index;
        return candidate;
    }

    // ---- out-of-energy offer ----

    /// <summary>Starts the day's out-of-energy offer when needed and opens the personal offer popup with it.</summary>
    public bool TryShowOutOfEnergyPersonalOffer()
    {
        var state = State;
        if (state == null) return false;
        var now = LocalNow;
        if (state.nextResetTime < now)
        {
            state.outOfEnergyOffer = null;
            ActiveOutOfEnergyPO = null;
            (state.boughtOutOfEnergyOffers ??= []).Clear();
            state.nextResetTime = now.Date.AddDays(1);
            ActiveEventPO = null;
        }
        if (string.IsNullOrEmpty(state.outOfEnergyOffer?.offerItemId) && FindOffer(outOfEnergyOffer?.Id) is { } config)
        {
            var started = config.GetNewStateDtoForOffer();
            started.startTime = now.Date;
            state.outOfEnergyOffer = started;
            Save();
        }
        if (string.IsNullOrEmpty(state.outOfEnergyOffer?.offerItemId)) return false;
        ActiveOutOfEnergyPO = FindOffer(state.outOfEnergyOffer!.offerItemId);
        ShowOfferPopup(ActiveOutOfEnergyPO);
        return true;
    }

    /// <summary>Keeps <see cref="ActiveOutOfEnergyPO"/> in step with the record: ended offers are cleared and saved.</summary>
    public void UpdateActiveOutOfEnergyOffer()
    {
        var state = State;
        if (state?.outOfEnergyOffer is not { } saved) return;
        if (ActiveOutOfEnergyPO is { } active)
        {
            if (saved.startTime.AddSeconds(active.duration) >= LocalNow) return;
            state.outOfEnergyOffer = null;
            ActiveOutOfEnergyPO = null;
            Save();
            return;
        }
        if (FindOffer(saved.offerItemId) is { } config && SecondsLeft(saved, config.duration, false) > 0)
        {
            ActiveOutOfEnergyPO = config;
            return;
        }
        state.outOfEnergyOffer = null;
        Save();
    }

    // ---- garden-event offer ----

    /// <summary>Starts the event's offer of the server day unless one was bought in this event, and opens the popup with it.</summary>
    public bool TryShowGardenEventPersonalOffer()
    {
        var board = EventState;
        if (board == null) return false;
        board.boughtPersonalOffers ??= [];
        if (board.personalOfferState == null && board.boughtPersonalOffers.Count == 0 && FindOffer(eventGardenOffer?.Id) is { } config)
        {
            board.personalOfferState = StartedAtServerMidnight(config);
            GameboardEventStateConfig!.SaveState();
        }
        if (board.personalOfferState == null) return false;
        ActiveEventPO = FindOffer(board.personalOfferState.offerItemId);
        ShowOfferPopup(ActiveEventPO);
        return true;
    }

    /// <summary>Keeps <see cref="ActiveEventPO"/> and the event's offer state in step; makes the day's offer once the last has ended.</summary>
    public void UpdateActiveEventOffer()
    {
        var board = EventState;
        if (board == null) return;
        var config = GameboardEventStateConfig!;
        if (ActiveEventPO is { } active)
        {
            if (board.personalOfferState is { } running && SecondsLeft(running, active.duration, true) < 0)
            {
                board.personalOfferState = null;
                ActiveEventPO = null;
                config.SaveState();
            }
            return;
        }
        if (board.personalOfferState is { } saved)
        {
            if (FindOffer(saved.offerItemId) is { } found && SecondsLeft(saved, found.duration, true) > 0)
            {
                ActiveEventPO = found;
                return;
            }
            board.personalOfferState = null;
            config.SaveState();
            return;
        }
        board.boughtPersonalOffers ??= [];
        if (board.boughtPersonalOffers.Count == 0 && FindOffer(eventGardenOffer?.Id) is { } offer)
        {
            board.personalOfferState = StartedAtServerMidnight(offer);
            config.SaveState();
        }
    }

    private static PersonalOfferStateDto StartedAtServerMidnight(PersonalOfferConfig config)
    {
        var started = config.GetNewStateDtoForOffer();
        started.startTime = DateTime.SpecifyKind(ServerUtcNow.Date, DateTimeKind.Utc);
        return started;
    }

    private static void ShowOfferPopup(PersonalOfferConfig? config)
    {
        if (PersonalOfferPopupController.Instance is not { } popup) return;
        popup.SetupPopup(config);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }
}
