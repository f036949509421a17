using Engine.Audio;

namespace Quorvanta.Audio.Runtime;

/// <summary>One sound effect as a feature plays it: the clip, its volume scale and the haptic pulse that goes with it.</summary>
public sealed class AudioClipConfig
{
    public AudioClip? _clip;
    public float _volume = 1f;
    public HapticPreset _hapticPattern = HapticPreset.None;

    public AudioClipConfig()
    {
    }

    public AudioClipConfig(AudioClip? clip, float volume, HapticPreset hapticPattern)
    {
        _clip = clip;
        _volume = volume;
        _hapticPattern = hapticPattern;
    }

    /// <summary>The sound; its name identifies it for the once-per-frame rule.</summary>
    public AudioClip? Clip => _clip;

    public float Volume => _volume;

    public HapticPreset HapticPattern => _hapticPattern;

    public AudioClipConfig Copy() => new(_clip, _volume, _hapticPattern);
}
