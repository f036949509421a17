using Engine.Audio;
using Engine.Core;
using Engine.Storage;

namespace Quorvanta.Audio.Runtime;

/// <summary>
/// Stand-in for the sound-effects manager until it is built: plays the OK clip while the "SoundEffects"
/// preference is on (haptics are left to the real manager).
/// </summary>
public static class SoundEffectsManager
{
    private const string SoundEffectsPreference = "SoundEffects";
    private static AudioClip? _okClip;

    static SoundEffectsManager() => StaticState.OnReset(() => _okClip = null);

    public static void PlayOkSound(bool withHaptics)
    {
        if (Preferences.GetInt(SoundEffectsPreference, 1) != 1) return;
        if (_okClip == null && !AudioClip.TryLoad("sounds/ok.wav", out _okClip)) return;
        if (_okClip != null) AudioEngine.PlayOneShot(_okClip);
    }
}
