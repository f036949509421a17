using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The bottom bar of a board or cafe screen as built: its buttons, the settings button and the slot on its
/// right end where the board's storage bag sits (the board builds its storage button under
/// <see cref="StorageSlot"/>). One per scene.
/// </summary>
public sealed class BottomBar : SingleInstanceBehaviour<BottomBar>
{
    private readonly List<ButtonWithPipControllerBase> _buttons = new();

    /// <summary>The host of the storage bag: an empty square on the bar's right end, its centre the bag's.</summary>
    public UIRect? StorageSlot { get; internal set; }

    public SettingsButtonController? SettingsButton { get; internal set; }

    /// <summary>The feature buttons from left to right.</summary>
    public IReadOnlyList<ButtonWithPipControllerBase> Buttons => _buttons;

    public T? Find<T>() where T : ButtonWithPipControllerBase => _buttons.OfType<T>().FirstOrDefault();

    internal void Add(ButtonWithPipControllerBase button) => _buttons.Add(button);

    /// <summary>Puts <paramref name="content"/> (the storage bag) into the slot, centred and filling it.</summary>
    public void HostInStorageSlot(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (StorageSlot == null) throw new InvalidOperationException("This bottom bar has no storage slot.");
        // What held the slot before goes (the faint hint), but never the content itself, which may have been made in it.
        foreach (var child in StorageSlot.SceneObject.Children.ToList())
            if (child != content) SceneObject.Destroy(child);
        content.SetParent(StorageSlot.SceneObject, keepWorldPosition: false);
        UIRect.Of(content).Stretch();
    }
}
