using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The settings button: the OK sound, then the settings popup unless it already waits or shows.</summary>
public sealed class SettingsButtonController : SceneBehaviour
{
    public void ButtonClick()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(SettingsPopupController.Instance, true);
    }
}
