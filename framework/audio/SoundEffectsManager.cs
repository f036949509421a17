using Engine.Audio;
using Engine.Core;
using Engine.Storage;

namespace Quorvanta.Audio.Runtime;

/// <summary>
/// Stand-in until the framework's sound effects are built: plays an effect once per clip per frame while
/// the "SoundEffects" preference is 1, and the claim-item sound. Haptics are not played.
/// </summary>
public class SoundEffectsManager : SceneBehaviour
{
    public AudioClipConfig? _claimItemClip;

    private readonly HashSet<string> _clipsPlayedThisFrame = new(StringComparer.Ordinal);
    private int _frame = -1;
    private static SoundEffectsManager? _instance;

    static SoundEffectsManager() => StaticState.OnReset(() => _instance = null);

    public static SoundEffectsManager? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public AudioClipConfig? ClaimItemClip => _claimItemClip;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void PlayAudio(AudioClipConfig? clipConfig, bool withHaptics)
    {
        if (clipConfig?.Clip == null) return;
        if (_frame != GameTime.FrameCount)
        {
            _frame = GameTime.FrameCount;
            _clipsPlayedThisFrame.Clear();
        }
        var name = clipConfig.Clip.Name;
        if (_clipsPlayedThisFrame.Contains(name)) return;
        if (Preferences.GetInt("SoundEffects", 1) != 1) return;
        AudioEngine.PlayOneShot(clipConfig.Clip, clipConfig.Volume);
        _clipsPlayedThisFrame.Add(name);
    }

    public void PlayClaimItemSound(bool withHaptics) => PlayAudio(_claimItemClip, withHaptics);
}
