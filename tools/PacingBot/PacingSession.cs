using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// One run of the bot: a new player's game started as the app starts it (the start scene, the preloader with the
/// terms accepted, offline), the tutorial played, then the greedy policy for the given minutes of game time on the
/// manual clock, while the log notes levels, stretches with nothing to do, popups and what each new order asks for.
/// </summary>
internal sealed class PacingSession : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly Hands _hands;
    private readonly PacingLog _log = new();
    private readonly PopupCloser _popups;
    private readonly TutorialPlayer _tutorial;
    private readonly GreedyPolicy _policy;
    private readonly CafeVisit _cafe;
    private readonly HashSet<OrderControllerScript> _seenOrders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _madeLevels = new();
    private PopupManagerController? _watchedPopups;
    private object? _lastPopup;

    public PacingSession(int seed)
    {
        _game = OfflineStart.Create();
        Seed = seed;
        BrewnixGame.Start();
        _game.StepUntilWithWorkers(() => SceneManager.ActiveScene.BuildIndex >= 2 && Tutorial.TutorialControllerScript.Instance is { IsInitialized: true }
            && LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(60), "the first game scene is up");
        _game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 600, because: "the scene change ends");
        // From here on every frame is the same from run to run: the engine's random starts again from the seed.
        EngineRandom.InitState(seed);
        _hands = new Hands(_game);
        _popups = new PopupCloser(_hands, _log);
        _tutorial = new TutorialPlayer(_hands, _popups, _log);
        _policy = new GreedyPolicy(_hands, _log);
        _cafe = new CafeVisit(_hands, _popups, _log);
    }

    public int Seed { get; }

    public PacingLog Log => _log;

    /// <summary>Where each move is written as it is made (none: not written).</summary>
    public TextWriter? Trace { set => _hands.TraceTo = value; }

    private static int Level => SaveManager.Instance?.CurrentLevel ?? 0;

    /// <summary>Plays for <paramref name="minutes"/> of game time.</summary>
    public PacingLog Play(double minutes)
    {
        var end = minutes * 60;
        _log.LevelReached(Level, 0);
        while (_hands.Now < end)
        {
            Observe();
            if (PopupCloser.Top != null && !(TutorialPlayer.IsActive && Tutorial.TutorialControllerScript.Instance!.CurrentTutorialStep is { isPopup: true }))
            {
                _popups.CloseTop();
                continue;
            }
            if (TutorialPlayer.IsActive)
            {
                if (!_tutorial.PlayStep()) _hands.Wait(1);
                _log.Busy(_hands.Now);
                continue;
            }
            if (SceneManager.ActiveScene.Name != BrewnixGame.MainSceneName || BoardReading.Read() is not { } board)
            {
                _hands.Wait(0.5);
                continue;
            }
            if (CafeVisit.CanRenovate() && _cafe.Renovate())
            {
                _log.Busy(_hands.Now);
                continue;
            }
            var start = _hands.Now;
            if (_policy.Move(board) is { } reason)
            {
                _hands.Trace("nothing to do: " + reason);
                _hands.Wait(1);
                _log.Idle(start, _hands.Now - start, reason, Level);
            }
            else _log.Busy(_hands.Now);
        }
        Observe();
        _log.Finish(_hands.Now);
        return _log;
    }

    // Notes what changed since the last look: the level, popups, new orders and the highest levels made per line.
    private void Observe()
    {
        var now = _hands.Now;
        _log.LevelReached(Level, now);
        WatchPopups();
        if (PopupCloser.Top == null) _log.NoPopup(now);
        if (BoardReading.Read() is not { } board) return;
        foreach (var piece in board.Playable)
        {
            var line = piece.Id.Length >= 2 ? piece.Id[..2] : "";
            if (piece.Level > _madeLevels.GetValueOrDefault(line)) _madeLevels[line] = piece.Level;
        }
        var factory = ItemsFactoryControllerScript.Instance!;
        foreach (var want in board.Wants)
        {
            if (_seenOrders.Contains(want.Card)) continue;
            var level = factory.GetMergeItemById(want.ItemId)?.mergeItemConfig.sequencePlaceIndex ?? 0;
            _hands.Trace($"order {want.Card.orderConfig!.configId} wants {want.ItemId} (energy {Economy.BalanceControllerScript.Instance?.Energy})");
            _log.OrderSeen(new OrderAsk(now, Level, want.Card.orderConfig!.configId ?? "", want.ItemId, level, _madeLevels.GetValueOrDefault(want.ItemId[..2])));
        }
        foreach (var want in board.Wants) _seenOrders.Add(want.Card);
    }

    // Every popup that comes to the top is noted as it shows, also those that go again between two looks.
    private void WatchPopups()
    {
        var popups = PopupManagerController.Instance;
        if (popups == _watchedPopups) return;
        if (_watchedPopups != null) _watchedPopups.ActivePopupChangedEvent -= OnPopupChanged;
        _watchedPopups = popups;
        if (popups != null) popups.ActivePopupChangedEvent += OnPopupChanged;
    }

    private void OnPopupChanged()
    {
        var top = PopupCloser.Top;
        if (top != null && !ReferenceEquals(top, _lastPopup))
        {
            _hands.Trace("shows " + top.GetType().Name);
            _log.PopupShown(top.GetType().Name, _hands.Now, Level);
        }
        if (top == null) _log.PopupsGone(_hands.Now);
        _lastPopup = top;
    }

    public void Dispose()
    {
        if (_watchedPopups != null) _watchedPopups.ActivePopupChangedEvent -= OnPopupChanged;
        _game.Dispose();
    }
}
