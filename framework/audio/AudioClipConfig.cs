using Engine.Audio;

namespace Quorvanta.Audio.Runtime;

/// <summary>
/// Stand-in until the framework's sound effects are built: one sound effect (its clip, a volume and a
/// haptic preset, -1 for none).
/// </summary>
public class AudioClipConfig
{
    public AudioClip? _clip;
    public float _volume = 1f;
    public int _hapticPattern = -1;

    public AudioClipConfig()
    {
    }

    public AudioClipConfig(AudioClip? clip, float volume = 1f, int hapticPattern = -1)
    {
        _clip = clip;
        _volume = volume;
        _hapticPattern = hapticPattern;
    }

    public AudioClip? Clip => _clip;
    public float Volume => _volume;
    public int HapticPattern => _hapticPattern;

    public AudioClipConfig Copy() => new(_clip, _volume, _hapticPattern);
}
