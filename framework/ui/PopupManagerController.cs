using Engine.Async;
using Engine.Core;
using Engine.Input;
using Engine.Localization;
using Engine.UI;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The one queue through which every popup is shown. The normal queue's head shows only when nothing
/// shows and nothing waits in the over-popup queue; the over-popup queue's head is stacked over whatever
/// shows. The showing list's first element is the current, topmost popup. Once per frame at most one
/// popup leaves each queue, asked at that moment whether it may still show and dropped if not; nothing
/// leaves while a scene change runs or while the game's gate says no.
/// <para>
/// Two passes queue configured popups in order: the app-launch pass once per app run after the game's
/// initializer completes, and the level-up pass whenever the game asks. The live manager also shows the
/// disk-full notice of <see cref="DiskFullHandler"/> as the generic error popup.
/// </para>
/// <para>
/// The back button closes the current popup the way its close button does (the button marked with a
/// <see cref="BackButtonTarget"/>), when a tap there would reach it; a popup without one (the terms, the
/// order turn-in) keeps the press, so nothing beneath it reacts.
/// </para>
/// </summary>
public sealed class PopupManagerController : SceneBehaviour
{
    /// <summary>Where showing popups hear the back button: above the screens' own ways back, below the system dialogs.</summary>
    public const int BackButtonOrder = 100;

    private static bool _hasShownAppLaunchPopups;

    /// <summary>Scene setting: awaited once per app run before the app-launch pass. Must be set.</summary>
    public PopupManagerInitializationDataAsset? _initializer;

    public PopupControllerBase?[] _orderedPopupsForAppLaunch = [];
    public PopupControllerBase?[] _orderedPopupsForLevelUp = [];
    public GenericErrorPopupController? _genericErrorPopup;

    /// <summary>Scene setting: the game's gate; none counts as always open.</summary>
    public PopupManagerCanShowPopupsChecker? _canShowPopupsChecker;

    private readonly List<IPopupController?> _popupQueue = new();
    private readonly List<IPopupController?> _popupOverlapQueue = new();
    private readonly List<IPopupController> _popupShowingQueue = new();
    private Task? _showPopupsOnLevelUpTask;
    private bool _isPausing;
    private IDisposable? _backButton;

    static PopupManagerController() => StaticState.OnReset(() =>
    {
        _hasShownAppLaunchPopups = false;
    });

    /// <summary>Raised whenever a queue head was taken (shown or dropped) and whenever a close removed a popup from the showing list.</summary>
    public event Action ActivePopupChangedEvent = delegate { };

    public event Action FinishedShowingAppLaunchPopupsEvent = delegate { };

    public event Action FinishedShowingLevelUpPopupsEvent = delegate { };

    public static PopupManagerController? Instance => SingleInstance<PopupManagerController>.Instance;

    /// <summary>The popup queue, for callers whose scene always holds one; throws when there is none.</summary>
    public static PopupManagerController Required => SingleInstance<PopupManagerController>.Required;

    /// <summary>Set once the app-launch pass has queued its popups; lasts for the whole process.</summary>
    public static bool HasShownAppLaunchPopups => _hasShownAppLaunchPopups;

    /// <summary>The current (topmost) popup, or none.</summary>
    public PopupControllerBase? CurrentlyShownPopup => _popupShowingQueue.Count > 0 ? _popupShowingQueue[0] as PopupControllerBase : null;

    public bool IsPopupShowingOrInQueue =>
        _popupShowingQueue.Count > 0 || _popupQueue.Count > 0 || _popupOverlapQueue.Count > 0
        || _showPopupsOnLevelUpTask is { IsCompleted: false };

    public bool IsPausing => _isPausing;

    public IReadOnlyList<IPopupController?> PopupQueue => _popupQueue;

    public IReadOnlyList<IPopupController?> PopupOverlapQueue => _popupOverlapQueue;

    public IReadOnlyList<IPopupController> PopupShowingQueue => _popupShowingQueue;

    // ---- queueing ----

    /// <summary>Queues a popup: over others when asked and the popup allows it, else in the normal queue. No duplicate check.</summary>
    public bool ShowPopup(IPopupController? popup, bool allowShowOverPopups)
    {
        if (IsNone(popup))
        {
            Log("PopupManagerController.ShowPopup: Cannot show null popup.");
            return false;
        }
        if (!popup!.CanShowPopup())
        {
            Log("PopupManagerController.ShowPopup: Not showing " + NameOf(popup) + "; CanShowPopup returned false.");
            return false;
        }
        if (allowShowOverPopups && popup.CanBeShownOverPopup())
        {
            Log(string.Format("PopupManagerController.ShowPopup: Showing {0} in over-popup queue. Count:{1}", NameOf(popup), _popupOverlapQueue.Count));
            _popupOverlapQueue.Add(popup);
        }
        else
        {
            Log(string.Format("PopupManagerController.ShowPopup: Adding {0} to normal queue. Count:{1} Show:{2}", NameOf(popup), _popupQueue.Count, _popupShowingQueue.Count));
            _popupQueue.Add(popup);
        }
        return true;
    }

    /// <summary>False, doing nothing, when the popup already waits or shows; otherwise <see cref="ShowPopup"/>.</summary>
    public bool ShowPopupIfNotEnqueued(IPopupController? popup, bool allowShowOverPopups)
    {
        if (popup != null && (_popupQueue.Contains(popup) || _popupShowingQueue.Contains(popup) || _popupOverlapQueue.Contains(popup))) return false;
        return ShowPopup(popup, allowShowOverPopups);
    }

    /// <summary>
    /// Queues <paramref name="popupToShow"/> right behind <paramref name="afterPopup"/> in the normal queue,
    /// or at its head when <paramref name="afterPopup"/> is showing; otherwise as <see cref="ShowPopup"/>.
    /// </summary>
    public bool ShowPopupAfter(IPopupController? popupToShow, IPopupController? afterPopup, bool allowShowOverPopups)
    {
        var index = afterPopup == null ? -1 : _popupQueue.IndexOf(afterPopup);
        var showing = afterPopup != null && _popupShowingQueue.Contains(afterPopup);
        if ((index == -1 && !showing) || IsNone(popupToShow)) return ShowPopup(popupToShow, allowShowOverPopups);
        if (!popupToShow!.CanShowPopup()) return false;
        _popupQueue.Insert(index + 1, popupToShow);
        return true;
    }

    /// <summary>Called by a popup when it has finished closing: removes it wherever it stands in the showing list.</summary>
    public void CloseCurrentPopup(IPopupController? popupController)
    {
        if (_popupShowingQueue.Count == 0 || popupController == null || !_popupShowingQueue.Remove(popupController)) return;
        Log("PopupManagerController.CloseCurrentPopup: Close " + NameOf(popupController) + ".");
        ActivePopupChangedEvent();
    }

    /// <summary>Asks the current popup to close and forgets every queued and showing popup. No event.</summary>
    public void ClearPopupQueue()
    {
        CurrentlyShownPopup?.ClosePopup();
        _popupQueue.Clear();
        _popupOverlapQueue.Clear();
        _popupShowingQueue.Clear();
    }

    /// <summary>Queues the shared error popup over others and gives it these texts (also when it already waits or shows).</summary>
    public void ShowGenericErrorPopup(string title, string description)
    {
        ShowPopup(_genericErrorPopup, true);
        if (_genericErrorPopup == null) return;
        _genericErrorPopup.SetTitle(title);
        _genericErrorPopup.SetDescription(description);
    }

    public void PausePopupQueue(bool isPause) => _isPausing = isPause;

    // ---- passes ----

    /// <summary>
    /// Appends <paramref name="popup"/> to the app-launch pass, the level-up pass or both, after dropping the
    /// popups of either list that are gone (earlier scenes'); a popup already listed keeps its place.
    /// Scene popups join through <see cref="PopupPassMember"/>, which calls this as the popup's scene wakes.
    /// </summary>
    public void AddToPasses(PopupControllerBase popup, bool appLaunch, bool levelUp)
    {
        ArgumentNullException.ThrowIfNull(popup);
        _orderedPopupsForAppLaunch = WithPopup(_orderedPopupsForAppLaunch, popup, appLaunch);
        _orderedPopupsForLevelUp = WithPopup(_orderedPopupsForLevelUp, popup, levelUp);
    }

    private static PopupControllerBase?[] WithPopup(PopupControllerBase?[] list, PopupControllerBase popup, bool add)
    {
        var live = list.Where(p => !IsNone(p)).ToList();
        if (add && !live.Contains(popup)) live.Add(popup);
        return [.. live];
    }

    /// <summary>Runs the level-up pass unless one is running already (that pass covers this call).</summary>
    public async Task ShowPopupsOnLevelUp()
    {
        if (_showPopupsOnLevelUpTask is { IsCompleted: false }) return;
        var pass = LevelUpPassAsync();
        _showPopupsOnLevelUpTask = pass;
        try
        {
            await pass;
        }
        finally
        {
            if (_showPopupsOnLevelUpTask == pass) _showPopupsOnLevelUpTask = null;
        }
    }

    private async Task LevelUpPassAsync()
    {
        await AwaitReadiness(_orderedPopupsForLevelUp, p => p.ShouldShowOnLevelUp());
        foreach (var popup in _orderedPopupsForLevelUp)
            if (IsInPass(popup, p => p.ShouldShowOnLevelUp())) ShowPopupIfNotEnqueued(popup, true);
        _showPopupsOnLevelUpTask = null;
        FinishedShowingLevelUpPopupsEvent();
    }

    private async Task StartUpAsync()
    {
        if (_hasShownAppLaunchPopups) return;
        if (_initializer == null) throw new InvalidOperationException("PopupManagerController: no initializer is set, so the app-launch popups are never queued.");
        try
        {
            await _initializer.InitializePopupManager(DestroyCancellationToken);
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            return;
        }
        if (IsDestroyed) return;
        await AwaitReadiness(_orderedPopupsForAppLaunch, p => p.ShouldShowOnAppLaunch());
        if (IsDestroyed) return;
        foreach (var popup in _orderedPopupsForAppLaunch)
            if (IsInPass(popup, p => p.ShouldShowOnAppLaunch())) ShowPopup(popup, false);
        FinishedShowingAppLaunchPopupsEvent();
        _hasShownAppLaunchPopups = true;
    }

    // One after the other, never together.
    private static async Task AwaitReadiness(PopupControllerBase?[] popups, Func<PopupControllerBase, bool> takesPart)
    {
        foreach (var popup in popups)
            if (IsInPass(popup, takesPart)) await popup!.AwaitUntilPopupIsReadyToOpen();
    }

    private static bool IsInPass(PopupControllerBase? popup, Func<PopupControllerBase, bool> takesPart) =>
        !IsNone(popup) && popup!.SceneObject.ActiveInHierarchy && takesPart(popup);

    // ---- lifecycle and the per-frame step ----

    protected override void Awake()
    {
        if (!SingleInstance<PopupManagerController>.TryClaim(this)) return;
        // Every live manager pauses during scene changes, also one created after the app-launch pass,
        // and one created while a change runs starts paused.
        _isPausing = SceneManagerHelper.SceneChangeInProgress;
        SceneManagerHelper.OnSceneChangeBeginEvent += OnSceneChangeBegin;
        SceneManagerHelper.OnSceneChangeEndEvent += OnSceneChangeEnd;
        DiskFullHandler.ErrorPopupRequested += OnDiskFullPopupRequested;
        _backButton = BackButton.Register(BackButtonOrder, OnBackButton);
    }

    protected override void Start()
    {
        if (SingleInstance<PopupManagerController>.Holds(this)) StartUpAsync().Forget();
    }

    protected override void Update()
    {
        if (!SingleInstance<PopupManagerController>.Holds(this)) return;
        var gate = _canShowPopupsChecker == null || _canShowPopupsChecker.CanShowPopups();
        if (_isPausing || !gate) return;
        if (_popupQueue.Count > 0 && _popupShowingQueue.Count == 0 && _popupOverlapQueue.Count == 0) TakeHead(_popupQueue);
        if (_popupOverlapQueue.Count > 0 && !Showing(_popupOverlapQueue[0])) TakeHead(_popupOverlapQueue);
    }

    protected override void OnDestroy()
    {
        SingleInstance<PopupManagerController>.Release(this);
        SceneManagerHelper.OnSceneChangeBeginEvent -= OnSceneChangeBegin;
        SceneManagerHelper.OnSceneChangeEndEvent -= OnSceneChangeEnd;
        DiskFullHandler.ErrorPopupRequested -= OnDiskFullPopupRequested;
        _backButton?.Dispose();
    }

    private bool OnBackButton()
    {
        if (CurrentlyShownPopup is not { } popup || IsNone(popup)) return false;
        BackButtonTarget.TryPressIn(popup.SceneObject);
        return true;
    }

    private void TakeHead(List<IPopupController?> queue)
    {
        var head = queue[0];
        if (!IsNone(head) && head!.CanShowPopup())
        {
            Log("PopupManagerController.Update: Showing " + NameOf(head) + " from queue.");
            _popupShowingQueue.Insert(0, head);
            queue.RemoveAt(0);
            _popupShowingQueue[0].ShowPopup();
        }
        else
        {
            Log("PopupManagerController.Update: Cannot show " + NameOf(head) + "; removing from queue.");
            queue.RemoveAt(0);
        }
        ActivePopupChangedEvent();
    }

    private bool Showing(IPopupController? popup) => popup != null && _popupShowingQueue.Contains(popup);

    private void OnSceneChangeBegin() => _isPausing = true;

    private void OnSceneChangeEnd() => _isPausing = false;

    private void OnDiskFullPopupRequested(string titleTerm, string messageTerm) =>
        ShowGenericErrorPopup(LocalizationManager.GetTranslation(titleTerm), LocalizationManager.GetTranslation(messageTerm));

    // A destroyed popup counts as none, like a reference to an object that is gone; so does one whose
    // destruction waits for the end of this frame, which would otherwise show and then hold the queue.
    private static bool IsNone(IPopupController? popup) => popup == null || popup is SceneBehaviour { IsDestroyedOrPending: true };

    private static string NameOf(IPopupController? popup) => IsNone(popup) ? "null" : popup!.GetType().Name;

    private static void Log(string message) => Logger.Log(message, LogLevel.Debug);
}
