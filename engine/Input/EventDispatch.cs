using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Delivers pointer events. A handler is looked up from the hit object upwards: the first object
/// with an enabled component implementing the handler interface receives the event, and all such
/// components of that object run, in the order they were added to it.
/// </summary>
public static class EventDispatch
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var node = start; node != null; node = node.Parent)
            if (Has<T>(node)) return node;
        return null;
    }

    public static bool Has<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    internal enum Kind { Down, Up, Click, Enter, Exit, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>Runs the handlers of <paramref name="kind"/> on <paramref name="target"/>; false when it has none.</summary>
    internal static bool Execute(SceneObject? target, PointerEventData data, Kind kind)
    {
        if (target == null || target.IsDestroyed) return false;
        var handled = false;
        var components = target.Components;
        // Handlers may add or remove components; walk the list as it was when the event arrived.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(data); handled = true; break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(data); handled = true; break;
                    case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(data); handled = true; break;
                    case Kind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(data); handled = true; break;
                    case Kind.Exit when c is IPointerExitHandler h: h.OnPointerExit(data); handled = true; break;
                    case Kind.InitializePotentialDrag when c is IInitializePotentialDragHandler h: h.OnInitializePotentialDrag(data); handled = true; break;
                    case Kind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); handled = true; break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(data); handled = true; break;
                    case Kind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); handled = true; break;
                    case Kind.Scroll when c is IScrollHandler h: h.OnScroll(data); handled = true; break;
                }
            }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
        return handled;
    }
}
