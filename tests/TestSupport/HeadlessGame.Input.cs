using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace TestSupport;

/// <summary>Pointer, key and screen helpers of the headless game, and what labels show.</summary>
public sealed partial class HeadlessGame
{
    /// <summary>The host's input system, fed by <see cref="Device"/>.</summary>
    public InputSystem InputSystem { get; private set; } = null!;

    public HeadlessInputDevice Device => (HeadlessInputDevice)InputSystem.Device;

    private void InstallPresentation() => InputSystem = Presentation.Install(Host, new HeadlessInputDevice());

    /// <summary>Sets the screen size (pixels) and runs a frame so canvases refit.</summary>
    public void SetScreen(int width, int height)
    {
        Screen.SetSize(width, height);
        Step();
    }

    public void Press(Vector2 screen, int pointer = 0)
    {
        Device.SetPointer(pointer, screen, true);
        Step();
    }

    public void MoveTo(Vector2 screen, int pointer = 0)
    {
        Device.SetPointer(pointer, screen, true);
        Step();
    }

    public void Release(Vector2 screen, int pointer = 0)
    {
        Device.SetPointer(pointer, screen, false);
        Step();
    }

    /// <summary>Presses and releases at a screen point (pixels from the bottom-left).</summary>
    public void Tap(Vector2 screen, int pointer = 0)
    {
        Press(screen, pointer);
        Release(screen, pointer);
    }

    /// <summary>
    /// A click shorter than a frame (a touchpad's tap): pressed and released at a screen point between two frames,
    /// so one frame sees both.
    /// </summary>
    public void Click(Vector2 screen, int pointer = 0)
    {
        Device.SetPointer(pointer, screen, true);
        Device.SetPointer(pointer, screen, false);
        Step();
    }

    /// <summary>A click shorter than a frame at the centre of a UI object.</summary>
    public void Click(SceneObject uiObject) => Click(ScreenPointOf(UIRect.Of(uiObject)));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int pointer = 0)
    {
        Press(from, pointer);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), pointer);
        Release(to, pointer);
    }

    public Vector2 WorldToScreen(Vector2 world, Camera2D? camera = null) =>
        (camera ?? Camera2D.Main ?? throw new InvalidOperationException("No camera to convert world points."))
        .WorldToScreenPoint(world);

    public void TapWorld(Vector2 world, Camera2D? camera = null) => Tap(WorldToScreen(world, camera));

    public void DragWorld(Vector2 from, Vector2 to, int steps = 10, Camera2D? camera = null) =>
        Drag(WorldToScreen(from, camera), WorldToScreen(to, camera), steps);

    /// <summary>The screen point at the centre of a UI rectangle.</summary>
    public Vector2 ScreenPointOf(UIRect rect)
    {
        Canvas.ForceUpdateCanvases();
        return rect.ScreenCenter();
    }

    /// <summary>The corners of a UI rectangle in screen pixels (from the bottom-left).</summary>
    public (Vector2 Min, Vector2 Max) ScreenRectOf(UIRect rect)
    {
        Canvas.ForceUpdateCanvases();
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        var a = rect.Transform.TransformPoint(rect.Rect.Min);
        var b = rect.Transform.TransformPoint(rect.Rect.Max);
        if (canvas != null) (a, b) = (canvas.CanvasWorldToScreen(a), canvas.CanvasWorldToScreen(b));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Taps the centre of a UI object.</summary>
    public void Tap(SceneObject uiObject) => Tap(ScreenPointOf(UIRect.Of(uiObject)));

    public void PressKey(Key key)
    {
        Device.TapKey(key);
        Step();
    }

    /// <summary>What the label on the named object shows (tags removed), or null when there is none.</summary>
    public string? LabelText(string objectName) => SceneObject.FindByName(objectName)?.GetComponent<Label>()?.ShownText;

    /// <summary>The first active label showing exactly <paramref name="text"/>, or null.</summary>
    public Label? FindLabel(string text)
    {
        foreach (var label in SceneObject.FindObjectsOfType<Label>())
            if (label.ShownText == text) return label;
        return null;
    }

    /// <summary>Every text shown by active labels, in hierarchy order.</summary>
    public IReadOnlyList<string> ShownTexts() => SceneObject.FindObjectsOfType<Label>().Select(l => l.ShownText).ToList();
}
