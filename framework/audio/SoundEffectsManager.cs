using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Audio.Runtime;

/// <summary>
/// The one player of sound effects and their haptic pulses. It follows the player's "SoundEffects" and
/// "Vibro" settings and keeps a crowded frame from stacking sounds: within one frame a clip sounds at
/// most once (by clip name, whatever the volume) and at most one haptic pulse plays, the first asked for.
/// The first live instance wins and survives scene loads; a later one destroys its own object.
/// </summary>
public sealed class SoundEffectsManager : SceneBehaviour
{
    public const string SoundEffectsPreference = "SoundEffects";
    public const string VibroPreference = "Vibro";

    /// <summary>Scene setting: the source every effect plays on.</summary>
    public AudioSource? _sfxAudioSource;

    public AudioClipConfig? _okClip;
    public AudioClipConfig? _cancelClip;
    public AudioClipConfig? _popupEventClip;
    public AudioClipConfig? _rewardFlightClip;
    public AudioClipConfig? _rewardClip;
    public AudioClipConfig? _claimItemClip;
    public AudioClipConfig? _currencyClip;
    public AudioClipConfig? _purchaseSuccessClip;
    public AudioClipConfig? _giftOpenClip;
    public AudioClipConfig? _levelUpClip;

    private bool _anyHapticPlayedThisFrame;
    private readonly HashSet<string> _clipsPlayedThisFrame = new(StringComparer.Ordinal);

    /// <summary>The live manager, or none before the first one exists.</summary>
    public static SoundEffectsManager? Instance => SingleInstance<SoundEffectsManager>.Instance;

    public AudioClipConfig? OkClip => _okClip;
    public AudioClipConfig? CancelClip => _cancelClip;
    public AudioClipConfig? PopupEventClip => _popupEventClip;
    public AudioClipConfig? RewardFlightClip => _rewardFlightClip;
    public AudioClipConfig? RewardClip => _rewardClip;
    public AudioClipConfig? ClaimItemClip => _claimItemClip;
    public AudioClipConfig? CurrencyClip => _currencyClip;
    public AudioClipConfig? PurchaseSuccessClip => _purchaseSuccessClip;
    public AudioClipConfig? GiftOpenClip => _giftOpenClip;
    public AudioClipConfig? LevelUpClip => _levelUpClip;

    public void PlayOkSound(bool withHaptics) => PlayAudio(OkClip, withHaptics);
    public void PlayCancelSound(bool withHaptics) => PlayAudio(CancelClip, withHaptics);
    public void PlayPopupEventSound(bool withHaptics) => PlayAudio(PopupEventClip, withHaptics);
    public void PlayRewardFlightSound(bool withHaptics) => PlayAudio(RewardFlightClip, withHaptics);
    public void PlayRewardSound(bool withHaptics) => PlayAudio(RewardClip, withHaptics);
    public void PlayClaimItemSound(bool withHaptics) => PlayAudio(ClaimItemClip, withHaptics);
    public void PlayCurrencySound(bool withHaptics) => PlayAudio(CurrencyClip, withHaptics);
    public void PlayPurchaseSuccessSound(bool withHaptics) => PlayAudio(PurchaseSuccessClip, withHaptics);
    public void PlayGiftOpenSound(bool withHaptics) => PlayAudio(GiftOpenClip, withHaptics);
    public void PlayLevelUpSound(bool withHaptics) => PlayAudio(LevelUpClip, withHaptics);

    /// <summary>Plays one effect under the settings and the once-per-frame rules.</summary>
    public void PlayAudio(AudioClipConfig? clipConfig, bool withHaptics)
    {
        if (clipConfig == null) return;
        var clip = clipConfig.Clip;
        if (clip == null)
        {
            Logger.Log("SoundEffectsManager.PlayAudio: a clip config without a clip was played; nothing sounds.", LogLevel.Warning);
            return;
        }
        if (_clipsPlayedThisFrame.Contains(clip.Name)) return;
        if (Preferences.GetInt(SoundEffectsPreference, 1) == 1)
        {
            if (_sfxAudioSource != null) _sfxAudioSource.PlayOneShot(clip, clipConfig.Volume);
            else AudioEngine.PlayOneShot(clip, clipConfig.Volume);
            _clipsPlayedThisFrame.Add(clip.Name);
        }
        if (_anyHapticPlayedThisFrame || !withHaptics || Preferences.GetInt(VibroPreference, 1) != 1) return;
        if (clipConfig.HapticPattern == HapticPreset.None) return;
        Haptics.Service.Play(clipConfig.HapticPattern);
        _anyHapticPlayedThisFrame = true;
    }

    /// <summary>
    /// A manager with its own source and the ten named sounds from "sounds/" (missing files are logged
    /// and leave that sound silent).
    /// </summary>
    public static SoundEffectsManager CreateDefault(string name = "SoundEffectsManager")
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        return obj.AddComponent<SoundEffectsManager>(m =>
        {
            m._sfxAudioSource = source;
            m._okClip = Config("ok", 1f, HapticPreset.Selection);
            m._cancelClip = Config("cancel", 0.9f, HapticPreset.LightImpact);
            m._popupEventClip = Config("popup_event", 0.9f, HapticPreset.None);
            m._rewardFlightClip = Config("reward_flight", 0.8f, HapticPreset.LightImpact);
            m._rewardClip = Config("reward", 1f, HapticPreset.Success);
            m._claimItemClip = Config("claim_item", 1f, HapticPreset.MediumImpact);
            m._currencyClip = Config("currency", 0.9f, HapticPreset.LightImpact);
            m._purchaseSuccessClip = Config("purchase_success", 1f, HapticPreset.Success);
            m._giftOpenClip = Config("gift_open", 1f, HapticPreset.HeavyImpact);
            m._levelUpClip = Config("level_up", 1f, HapticPreset.Success);
        });
    }

    private static AudioClipConfig Config(string sound, float volume, HapticPreset haptic) =>
        new(AudioClip.TryLoad("sounds/" + sound + ".wav", out var clip) ? clip : null, volume, haptic);

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        SingleInstance<SoundEffectsManager>.TryClaim(this);
    }

    /// <summary>After the frame's updates: the next frame may play every clip and one pulse again.</summary>
    protected override void LateUpdate()
    {
        _clipsPlayedThisFrame.Clear();
        _anyHapticPlayedThisFrame = false;
    }

    protected override void OnDestroy()
    {
        SingleInstance<SoundEffectsManager>.Release(this);
    }
}
