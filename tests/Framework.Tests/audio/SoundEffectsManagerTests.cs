/*
 * Checks how SoundEffectsManager turns play requests into one-shots on the silent audio backend
 * and pulses on a haptics service. The constructor installs a recording service and creates the
 * manager after the base class has started a headless game. Tests then compare the clip names and
 * presets recorded, in order. Game.Step moves on to the next frame, which matters because repeated
 * clips and pulses are limited per frame.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Framework.Tests.Support;
using Quorvanta.Audio.Runtime;

namespace Framework.Tests.audio;

public sealed class SoundEffectsManagerTests : HeadlessFrameworkTest
{
    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<HapticPreset> Pulses = new();

        public void Play(HapticPreset preset) => Pulses.Add(preset);
    }

    private readonly RecordingHaptics _haptics = new();
    private readonly SoundEffectsManager _manager;

    public SoundEffectsManagerTests()
    {
        Haptics.Service = _haptics;
        _manager = SoundEffectsManager.CreateDefault();
    }

    /// <summary>
    /// Looked up on each use and cast, so a game running with another backend fails here with an
    /// InvalidCastException.
    /// </summary>
    private static SilentAudioBackend Backend => (SilentAudioBackend)AudioEngine.Backend;

    private static List<string> OneShots() => Backend.OneShots.Select(e => e.Clip).ToList();

    private static AudioClipConfig Config(string clip, HapticPreset haptic, float volume = 1f) => new(new AudioClip(clip), volume, haptic);

    [Fact]
    public void The_same_clip_twice_in_a_frame_sounds_once_and_the_second_request_gets_no_pulse()
    {
        // The first request carries no preset, so it takes the clip's turn in this frame without a
        // pulse. The second is dropped whole: its heavy impact stays silent although nothing has
        // pulsed yet.
        _manager.PlayAudio(Config("pop", HapticPreset.None), withHaptics: true);
        _manager.PlayAudio(Config("pop", HapticPreset.HeavyImpact, volume: 0.3f), withHaptics: true);

        Assert.Equal(["pop"], OneShots());
        Assert.Empty(_haptics.Pulses);

        // One step is enough to let the same clip sound, and pulse, again.
        Game.Step();
        _manager.PlayAudio(Config("pop", HapticPreset.HeavyImpact), withHaptics: true);
        Assert.Equal(["pop", "pop"], OneShots());
        Assert.Equal([HapticPreset.HeavyImpact], _haptics.Pulses);
    }

    [Fact]
    public void Different_clips_in_a_frame_all_sound_and_only_the_first_pulse_plays()
    {
        _manager.PlayAudio(Config("merge", HapticPreset.None), withHaptics: true);
        // Neither a preset of None nor withHaptics false uses up the frame's single pulse. So
        // "merge" and "spawn" leave it free, "coin" takes it with Success, and the Warning of
        // "pickup" is dropped while its clip still sounds.
        _manager.PlayAudio(Config("spawn", HapticPreset.LightImpact), withHaptics: false);
        _manager.PlayAudio(Config("coin", HapticPreset.Success), withHaptics: true);
        _manager.PlayAudio(Config("pickup", HapticPreset.Warning), withHaptics: true);

        Assert.Equal(["merge", "spawn", "coin", "pickup"], OneShots());
        Assert.Equal([HapticPreset.Success], _haptics.Pulses);
    }

    [Fact]
    public void With_sound_effects_off_nothing_sounds_but_each_request_may_pulse_until_one_has()
    {
        // Zero switches sound off but leaves haptics alone: the first request still pulses, and
        // the second, in the same frame, does not.
        Preferences.SetInt(SoundEffectsManager.SoundEffectsPreference, 0);

        _manager.PlayAudio(Config("merge", HapticPreset.MediumImpact), withHaptics: true);
        _manager.PlayAudio(Config("merge", HapticPreset.LightImpact), withHaptics: true);

        Assert.Empty(OneShots());
        Assert.Equal([HapticPreset.MediumImpact], _haptics.Pulses);
    }

    [Fact]
    public void Without_vibration_no_pulse_plays()
    {
        Preferences.SetInt(SoundEffectsManager.VibroPreference, 0);

        _manager.PlayRewardSound(withHaptics: true);

        Assert.Equal(["reward"], OneShots());
        Assert.Empty(_haptics.Pulses);
    }

    [Fact]
    public void The_source_plays_at_the_configured_volume_and_a_config_without_a_clip_is_logged()
    {
        // The source volume multiplies the configured one: 0.5 * 0.6 = 0.3, compared to four
        // decimals because these are floats.
        _manager._sfxAudioSource!.Volume = 0.5f;

        _manager.PlayAudio(Config("tap", HapticPreset.None, volume: 0.6f), withHaptics: false);
        // A config without a clip gives the one expected warning, while a null config passes
        // without adding another. Neither may reach the backend, or Single below would throw.
        _manager.PlayAudio(new AudioClipConfig(), withHaptics: true);
        _manager.PlayAudio(null, withHaptics: true);

        Assert.Equal(0.3f, Backend.OneShots.Single().Volume, 4);
        Assert.Single(Logged(LogLevel.Warning, "without a clip"));
    }

    /// <summary>
    /// Pairs the expected clip name with the call that should play it. Haptics are off, so a row
    /// depends on the sound alone.
    /// </summary>
    public static TheoryData<string, Action<SoundEffectsManager>> Named => new()
    {
        { "ok", m => m.PlayOkSound(false) },
        { "cancel", m => m.PlayCancelSound(false) },
        { "popup_event", m => m.PlayPopupEventSound(false) },
        { "reward_flight", m => m.PlayRewardFlightSound(false) },
        { "reward", m => m.PlayRewardSound(false) },
        { "claim_item", m => m.PlayClaimItemSound(false) },
        { "currency", m => m.PlayCurrencySound(false) },
        { "purchase_success", m => m.PlayPurchaseSuccessSound(false) },
        { "gift_open", m => m.PlayGiftOpenSound(false) },
        { "level_up", m => m.PlayLevelUpSound(false) },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Each_named_sound_plays_its_own_clip_file(string clip, Action<SoundEffectsManager> play)
    {
        play(_manager);

        Assert.Equal([clip], OneShots());
        // The right clip name is not enough: an error line on the console fails the row too.
        Assert.DoesNotContain(Game.ConsoleLines, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        // The checks come after a scene load and one more frame, so the first manager has to
        // outlive both the load and the duplicate.
        SceneManager.Register("next", _ => { });
        var second = SoundEffectsManager.CreateDefault("second");
        SceneManager.LoadScene("next");
        Game.Step();

        Assert.Same(_manager, SoundEffectsManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(_manager.IsDestroyed);
    }

    [Fact]
    public void The_default_haptics_log_each_pulse()
    {
        // Replaces the recorder after the manager was created, which works because the service in
        // place when a sound plays is the one that gets the pulse.
        Haptics.Service = new LoggedHaptics();

        _manager.PlayOkSound(withHaptics: true);

        // Compares the whole Debug list, so any further Debug line logged during the test would
        // fail it.
        Assert.Equal(["Haptics: Selection"], Log.At(LogLevel.Debug));
    }
}
