using Engine.Audio;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board's sounds (merges by level, selection, generator output, bubble pop and a few others), played
/// through the framework's sound-effect player so the player's sound and vibration settings apply.
/// One instance, kept across scene loads.
/// </summary>
public class BrewnixSoundEffectsManager : SingleInstanceBehaviour<BrewnixSoundEffectsManager>
{
    public AudioClipConfig?[] _mergeClips = Array.Empty<AudioClipConfig?>();
    public AudioClipConfig? _selectItemClip;
    public AudioClipConfig? _spawnClip;
    public AudioClipConfig? _popBubbledItemClip;
    public AudioClipConfig? _currencySpawnClip;
    public AudioClipConfig? _shimmerClip;
    public AudioClipConfig? _eventProgressedClip;
    public AudioClipConfig? _renovationProgressClip;
    public AudioClipConfig? _renovationCompleteClip;

    /// <summary>
    /// Fills every clip from assets/sounds: the merge clips by the dragged item's level ("merge" at 0, then
    /// merge_1 … merge_8), select_item, spawn, pop and the rest.
    /// </summary>
    public void LoadDefaultClips()
    {
        var merges = new List<AudioClipConfig?> { Load("merge", 0.9f, 4) };
        for (var level = 1; level <= 8; level++) merges.Add(Load($"merge_{level}", 0.9f, 4));
        _mergeClips = merges.ToArray();
        _selectItemClip = Load("select_item", 0.7f, 0);
        _spawnClip = Load("spawn", 0.85f, 4);
        _popBubbledItemClip = Load("pop", 0.9f, 4);
        _currencySpawnClip = Load("currency_spawn", 0.85f, 0);
        _shimmerClip = Load("shimmer", 0.8f, -1);
        _eventProgressedClip = Load("event_progressed", 0.85f, 1);
        _renovationProgressClip = Load("renovation_progress", 0.9f, 1);
        _renovationCompleteClip = Load("renovation_complete", 0.9f, 1);
    }

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    /// <summary>The merge sound for the dragged item's level (from 1); past the last clip the last one.</summary>
    public void PlayMergeSound(int index)
    {
        if (_mergeClips.Length == 0) return;
        Play(_mergeClips[Math.Clamp(index, 0, _mergeClips.Length - 1)], true);
    }

    public void PlaySelectItemSound(bool withHaptics) => Play(_selectItemClip, withHaptics);
    public void PlaySpawnItemSound(bool withHaptics) => Play(_spawnClip, withHaptics);
    public void PlayPopSound(bool withHaptics) => Play(_popBubbledItemClip, withHaptics);
    public void PlayCurrencySpawnSound(bool withHaptics) => Play(_currencySpawnClip, withHaptics);
    public void PlayShimmerSound(bool withHaptics) => Play(_shimmerClip, withHaptics);
    public void PlayEventProgressedSound(bool withHaptics) => Play(_eventProgressedClip, withHaptics);
    public void PlayRenovationProgressSound(bool withHaptics) => Play(_renovationProgressClip, withHaptics);
    public void PlayRenovationCompleteSound(bool withHaptics) => Play(_renovationCompleteClip, withHaptics);

    private static void Play(AudioClipConfig? clip, bool withHaptics) => SoundEffectsManager.Instance?.PlayAudio(clip, withHaptics);

    /// <summary>The clip sounds/{name}.wav with its volume and haptic preset, or none when the file is missing.</summary>
    public static AudioClipConfig? Load(string name, float volume, int haptic) =>
        AudioClip.TryLoad($"sounds/{name}.wav", out var clip) ? new AudioClipConfig(clip, volume, (HapticPreset)haptic) : null;
}
