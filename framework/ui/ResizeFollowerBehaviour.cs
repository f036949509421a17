using Engine.Core;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Base of the components that redo their sizing when enabled, when their own rectangle changes size and,
/// once they follow it, after every screen size change.
/// </summary>
public abstract class ResizeFollowerBehaviour : SceneBehaviour
{
    private UIRect? _rect;
    private ScreenSizeManager? _screen;

    protected abstract void OnResized();

    protected override void Awake() => _rect = UIRect.Of(SceneObject);

    protected override void OnEnable()
    {
        if (_rect != null) _rect.SizeChanged += OnResized;
        OnResized();
    }

    protected override void OnDisable()
    {
        if (_rect != null) _rect.SizeChanged -= OnResized;
    }

    /// <summary>From now on also after every change the screen size manager reports (when there is one).</summary>
    protected void FollowScreenSizeChanges()
    {
        _screen = ScreenSizeManager.Instance;
        if (_screen != null) _screen.OnScreenSizeChanged += OnResized;
    }

    protected override void OnDestroy()
    {
        if (_screen != null) _screen.OnScreenSizeChanged -= OnResized;
    }
}
