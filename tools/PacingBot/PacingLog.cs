namespace Brewnix.Tools.PacingBot;

/// <summary>Why the bot found nothing useful to do.</summary>
internal enum StallReason
{
    /// <summary>Generators have charges and the board room, but energy is below a tap's cost.</summary>
    Energy,
    /// <summary>Every generator that costs energy is recharging.</summary>
    Cooldowns,
    /// <summary>No empty cell and nothing merges.</summary>
    FullBoard,
    /// <summary>No generator on the board makes what the orders still lack.</summary>
    OrdersOutOfReach,
    /// <summary>Something drawn over the board takes the taps meant for it.</summary>
    Covered,
}

/// <summary>A stretch of game time with nothing useful to do.</summary>
internal sealed record Stall(double Start, double Seconds, int Level, IReadOnlyDictionary<StallReason, double> Reasons)
{
    public StallReason MainReason => Reasons.OrderByDescending(r => r.Value).First().Key;
}

/// <summary>One wanted item of a new order against the highest level of its line the board had made by then.</summary>
internal sealed record OrderAsk(double Time, int PlayerLevel, string OrderId, string ItemId, int ItemLevel, int MadeLevel)
{
    public int Gap => ItemLevel - MadeLevel;
}

/// <summary>A run of popups with nothing else between them, as the player meets them; the level is the one at its last popup.</summary>
internal sealed record PopupChain(double Time, int Level, IReadOnlyList<string> Popups)
{
    public bool StartsWithLevelUp => Popups.Count > 0 && Popups[0] == PacingLog.LevelUpPopup;
}

/// <summary>What the bot measured while it played.</summary>
internal sealed class PacingLog
{
    public const string LevelUpPopup = "LevelUpPopupController";
    public const string OrderTurnInPopup = "BrewnixCompleteOrdersPopup";

    // A popup that shows within this long after the last one closed belongs to the same run.
    private const double ChainGapSeconds = 2;

    private readonly Dictionary<int, double> _levels = new();
    private readonly List<Stall> _stalls = new();
    private readonly List<OrderAsk> _asks = new();
    private readonly List<PopupChain> _chains = new();
    private readonly List<string> _blocked = new();
    private readonly Dictionary<string, int> _covers = new();
    private readonly Dictionary<StallReason, double> _idleByReason = new();

    private double? _stallStart;
    private double _stallLast;
    private int _stallLevel;
    private Dictionary<StallReason, double> _stallReasons = new();

    private List<string>? _chain;
    private double _chainStart, _chainLastPopup;
    private bool _popupShowing;
    private int _chainLevel;

    public IReadOnlyDictionary<int, double> LevelTimes => _levels;
    public IReadOnlyList<Stall> Stalls => _stalls;
    public IReadOnlyList<OrderAsk> Asks => _asks;
    public IReadOnlyList<PopupChain> Chains => _chains;
    public IReadOnlyList<string> BlockingScreens => _blocked;
    public IReadOnlyDictionary<StallReason, double> IdleByReason => _idleByReason;
    public int Merges { get; set; }
    public int GeneratorTaps { get; set; }
    public int OrdersServed { get; set; }
    public int Renovations { get; set; }
    public int ConversationsRead { get; set; }
    public double Played { get; set; }

    public void LevelReached(int level, double time) => _levels.TryAdd(level, time);

    /// <summary>The bot did something useful at <paramref name="time"/>: a stretch with nothing to do ends.</summary>
    public void Busy(double time)
    {
        if (_stallStart is { } start)
        {
            _stalls.Add(new Stall(start, _stallLast - start, _stallLevel, _stallReasons));
            _stallReasons = new Dictionary<StallReason, double>();
        }
        _stallStart = null;
    }

    /// <summary>The bot waited from <paramref name="time"/> for <paramref name="seconds"/> with nothing useful to do.</summary>
    public void Idle(double time, double seconds, StallReason reason, int level)
    {
        if (_stallStart == null)
        {
            _stallStart = time;
            _stallLevel = level;
        }
        _stallLast = time + seconds;
        _stallReasons[reason] = _stallReasons.GetValueOrDefault(reason) + seconds;
        _idleByReason[reason] = _idleByReason.GetValueOrDefault(reason) + seconds;
    }

    public void OrderSeen(OrderAsk ask) => _asks.Add(ask);

    /// <summary>A popup came to the top of the screen.</summary>
    public void PopupShown(string name, double time, int level)
    {
        if (_chain != null && !_popupShowing && time - _chainLastPopup > ChainGapSeconds) EndChain();
        _popupShowing = true;
        if (_chain == null)
        {
            _chain = new List<string>();
            _chainStart = time;
        }
        _chain.Add(name);
        _chainLevel = level;
    }

    /// <summary>The last popup went at <paramref name="time"/>: a popup that follows soon after belongs to the same run.</summary>
    public void PopupsGone(double time)
    {
        _popupShowing = false;
        _chainLastPopup = time;
    }

    /// <summary>Ends the run of popups when none has shown for a while.</summary>
    public void NoPopup(double time)
    {
        if (_chain != null && !_popupShowing && time - _chainLastPopup > ChainGapSeconds) EndChain();
    }

    /// <summary>What was drawn over the board when a tap meant for a generator would have reached it instead, and how often.</summary>
    public IReadOnlyDictionary<string, int> Covers => _covers;

    public void Covered(string what) => _covers[what] = _covers.GetValueOrDefault(what) + 1;

    /// <summary>A screen that the bot could not get past as a player would.</summary>
    public void Blocked(string what, double time) => _blocked.Add($"{Minutes(time)}: {what}");

    public void Finish(double time)
    {
        Busy(time);
        if (_chain != null) EndChain();
        Played = time;
    }

    public static string Minutes(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

    private void EndChain()
    {
        _chains.Add(new PopupChain(_chainStart, _chainLevel, _chain!));
        _chain = null;
    }
}
