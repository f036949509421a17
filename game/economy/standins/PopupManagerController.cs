using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Stand-in for the popup manager until the popup framework is built. It keeps the normal queue and the
/// over-popup queue so that callers can queue popups without doubles, but it never shows one: the popups
/// that reach it are stand-ins themselves. One per scene; a second one destroys its scene object.
/// </summary>
public class PopupManagerController : SceneBehaviour
{
    private readonly List<PopupControllerBase> _popupsQueue = new();
    private readonly List<PopupControllerBase> _overPopupsQueue = new();

    static PopupManagerController() => StaticState.OnReset(() => Instance = null);

    public static PopupManagerController? Instance { get; private set; }

    /// <summary>Raised when a level-up pass has queued its popups (the stand-in runs no such pass).</summary>
    public event Action? FinishedShowingLevelUpPopupsEvent;

    public bool IsPopupShowingOrInQueue => _popupsQueue.Count > 0 || _overPopupsQueue.Count > 0;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Queues the popup when it may show now: over other popups when both sides allow it.</summary>
    public bool ShowPopup(PopupControllerBase popup, bool allowShowOverPopups)
    {
        if (!popup.CanShowPopup()) return false;
        (allowShowOverPopups && popup.CanBeShownOverPopup() ? _overPopupsQueue : _popupsQueue).Add(popup);
        return true;
    }

    /// <summary>False, doing nothing, when the popup already waits in a queue; otherwise <see cref="ShowPopup"/>.</summary>
    public bool ShowPopupIfNotEnqueued(PopupControllerBase popup, bool allowShowOverPopups)
    {
        if (_popupsQueue.Contains(popup) || _overPopupsQueue.Contains(popup)) return false;
        return ShowPopup(popup, allowShowOverPopups);
    }

    /// <summary>Tells the listeners that the level-up popups are queued.</summary>
    protected void RaiseFinishedShowingLevelUpPopups() => FinishedShowingLevelUpPopupsEvent?.Invoke();
}
