using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Puts its popup in the run's app-launch and level-up passes (<see cref="PopupManagerController.AddToPasses"/>)
/// when it wakes. A scene's popups are made while the scene is built, when the popup manager made earlier in
/// the same build has not woken yet; by the time this wakes (in creation order, after the manager) it has,
/// so a scene's popups join the passes the same way on the run's first scene as on every later one.
/// </summary>
public sealed class PopupPassMember : SceneBehaviour
{
    public PopupControllerBase? _popup;
    public bool _appLaunch;
    public bool _levelUp;

    /// <summary>Adds the member to the popup's own object.</summary>
    public static PopupPassMember Join(PopupControllerBase popup, bool appLaunch, bool levelUp)
    {
        ArgumentNullException.ThrowIfNull(popup);
        return popup.SceneObject.AddComponent<PopupPassMember>(m =>
        {
            m._popup = popup;
            m._appLaunch = appLaunch;
            m._levelUp = levelUp;
        });
    }

    protected override void Awake()
    {
        if (_popup == null || _popup.IsDestroyedOrPending) return;
        if (PopupManagerController.Instance is { } manager) manager.AddToPasses(_popup, _appLaunch, _levelUp);
        else Logger.Log("PopupPassMember: no popup manager, so " + _popup.GetType().Name + " takes part in no popup pass.", LogLevel.Warning);
    }
}
