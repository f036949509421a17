using Engine.Core;
using Platform.Device;
using Quorvanta.Audio.Runtime;

namespace Brewnix.Startup;

/// <summary>A button action that opens a link with the platform's URL opener, with the OK sound first.</summary>
public sealed class OpenUrlComponent : SceneBehaviour
{
    /// <summary>Scene setting: the link to open.</summary>
    public string _url = "";

    /// <summary>Scene setting: whether the tap plays the OK sound.</summary>
    public bool _playSound = true;

    /// <summary>Bound to a button's click.</summary>
    public void OpenUrl()
    {
        if (_playSound) SoundEffectsManager.Instance?.PlayOkSound(false);
        // A refused or unopenable link is reported by the opener itself.
        DeviceServices.UrlOpener.OpenUrl(_url);
    }
}
