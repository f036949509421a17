using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Marks the button the back button presses: a popup's close button, or a screen's own way back
/// (<see cref="IsScreenBack"/>). The press counts only where a tap would: the button is interactable and a tap
/// at its centre reaches it, so nothing covered by a popup, a dialog or the tutorial (outside its cut-out) is pressed.
/// </summary>
public sealed class BackButtonTarget : SceneBehaviour
{
    private Button? _button;
    private IDisposable? _registration;

    /// <summary>
    /// A screen's own way back (a scene's leave button): it hears the back button at
    /// <see cref="BackButton.ScreenOrder"/> while it is switched on, after everything drawn over the screen.
    /// </summary>
    public bool IsScreenBack { get; set; }

    public Button? Button => _button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (IsScreenBack) _registration = BackButton.Register(BackButton.ScreenOrder, TryPress);
    }

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    /// <summary>Presses the button as a tap would; false when it is switched off, not interactable or covered.</summary>
    public bool TryPress()
    {
        if (!IsActiveAndEnabled || Button is not { } button || !button.IsInteractable() || !IsReachable(button)) return false;
        return button.Click();
    }

    /// <summary>Marks <paramref name="button"/> as the one the back button presses (a popup's close button).</summary>
    public static Button Mark(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GetComponent<BackButtonTarget>() == null) button.SceneObject.AddComponent<BackButtonTarget>();
        return button;
    }

    /// <summary>Presses the first target under <paramref name="root"/> that takes the press; false when none did.</summary>
    public static bool TryPressIn(SceneObject root)
    {
        foreach (var target in root.GetComponentsInChildren<BackButtonTarget>())
            if (target.TryPress()) return true;
        return false;
    }

    private static bool IsReachable(Button button)
    {
        var input = InputSystem.Current;
        if (input == null) return true;
        Canvas.ForceUpdateCanvases();
        var hit = input.Raycast(UIRect.Of(button.SceneObject).ScreenCenter()).SceneObject;
        for (var node = hit; node != null; node = node.Parent)
            if (node == button.SceneObject) return true;
        return false;
    }
}
