/*
 * Holds four clip configurations on one scene object and plays them through SoundEffectsManager.
 * CreateDefault builds the object and fills the clip fields from wav files; Awake claims the
 * single-instance slot that Instance reads, and OnDestroy gives it up. Callers go through
 * Instance, which can be null, and each public Play method hands its own clip to the private Play.
 */
using Quorvanta.Collections.Runtime;
using Engine.Audio;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The four collection sounds (a set's completion begins and ends, the completed mark's tick, the album's
/// fanfare), played through the shared sound-effects manager so the sound and vibration settings apply.
/// </summary>
public sealed class CollectionsSoundEffectsManager : SceneBehaviour
{
    public AudioClipConfig? _checkmarkAudioClip;
    public AudioClipConfig? _cardSetCompleteBeginAudioClip;
    public AudioClipConfig? _cardSetCompleteEndAudioClip;
    public AudioClipConfig? _albumCompleteAudioClip;

    public static CollectionsSoundEffectsManager? Instance => SingleInstance<CollectionsSoundEffectsManager>.Instance;

    public void PlayCheckmarkSound(bool withHaptics) => Play(_checkmarkAudioClip, withHaptics);
    public void PlayCardSetCompleteBeginSound(bool withHaptics) => Play(_cardSetCompleteBeginAudioClip, withHaptics);
    public void PlayCardSetCompleteEndSound(bool withHaptics) => Play(_cardSetCompleteEndAudioClip, withHaptics);
    public void PlayAlbumCompleteSound(bool withHaptics) => Play(_albumCompleteAudioClip, withHaptics);

    /// <summary>A player with the four clips from "sounds/" (a missing file leaves its sound silent).</summary>
    public static CollectionsSoundEffectsManager CreateDefault(SceneObject? parent = null, string name = "CollectionsSoundEffectsManager")
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent, false);
        return obj.AddComponent<CollectionsSoundEffectsManager>(m =>
        {
            m._checkmarkAudioClip = Config("checkmark", 0.9f, HapticPreset.LightImpact);
            m._cardSetCompleteBeginAudioClip = Config("card_set_complete_begin", 0.9f, HapticPreset.MediumImpact);
            m._cardSetCompleteEndAudioClip = Config("card_set_complete_end", 1f, HapticPreset.Success);
            m._albumCompleteAudioClip = Config("album_complete", 1f, HapticPreset.Success);
        });
    }

    protected override void Awake() => SingleInstance<CollectionsSoundEffectsManager>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CollectionsSoundEffectsManager>.Release(this);

    /// <summary>
    /// With no SoundEffectsManager the call is skipped; a clip that did not load still reaches
    /// PlayAudio, as null.
    /// </summary>
    private static void Play(AudioClipConfig? clip, bool withHaptics) => SoundEffectsManager.Instance?.PlayAudio(clip, withHaptics);

    /// <summary>
    /// Folder and extension are added here, so "checkmark" is tried as "sounds/checkmark.wav".
    /// Volume and haptic are stored with the clip, so a file that does not load gives null and the
    /// sound has no haptic setting either.
    /// </summary>
    private static AudioClipConfig? Config(string sound, float volume, HapticPreset haptic) =>
        AudioClip.TryLoad("sounds/" + sound + ".wav", out var clip) ? new AudioClipConfig(clip, volume, haptic) : null;
}
