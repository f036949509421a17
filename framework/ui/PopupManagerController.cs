using Engine.Core;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Stand-in until the popup manager is built: one queue and one showing popup. A queued popup is shown
/// on the next frame when none is showing; a popup reports its close through <see cref="CloseCurrentPopup"/>.
/// </summary>
public class PopupManagerController : SceneBehaviour
{
    private readonly List<PopupControllerBase> _queue = new();
    private PopupControllerBase? _showing;
    private static PopupManagerController? _instance;

    static PopupManagerController() => StaticState.OnReset(() => _instance = null);

    public static PopupManagerController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public PopupControllerBase? CurrentlyShownPopup => _showing;

    public bool IsPopupShowingOrInQueue => _showing != null || _queue.Count > 0;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool ShowPopup(PopupControllerBase popup, bool allowShowOverPopups)
    {
        if (!popup.CanShowPopup()) return false;
        _queue.Add(popup);
        return true;
    }

    public bool ShowPopupIfNotEnqueued(PopupControllerBase popup, bool allowShowOverPopups) =>
        !_queue.Contains(popup) && _showing != popup && ShowPopup(popup, allowShowOverPopups);

    public void CloseCurrentPopup(PopupControllerBase popup)
    {
        if (_showing == popup) _showing = null;
    }

    protected override void Update()
    {
        if (_showing != null || _queue.Count == 0) return;
        _showing = _queue[0];
        _queue.RemoveAt(0);
        _showing.ShowPopup();
    }
}
