/*
 * Checks the settings popup through taps on its switches and buttons, reading the stored
 * preferences, the silent audio backend's record and the popup queue. The constructor builds the
 * whole setting for each test: the URL recorder, the sound player, the queue, both popups and the
 * button that opens them. Tests then call Open, which presses the button and waits for the popup.
 * Preferences are read when the popup opens, so a test that needs other values stores them before
 * calling Open.
 */
using Brewnix.Shell;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Platform.Device;
using Platform.Device.Urls;
using Quorvanta.Audio.Runtime;
using Quorvanta.Support.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shell;

/// <summary>The settings popup on a screen of its own, with the run's sound player and popup queue; nobody signed in.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly PopupManagerController _popups;
    private readonly SettingsPopupController _settings;
    private readonly SignInPopupController _signIn;
    private readonly SettingsButtonController _button;
    private readonly RecordingUrlOpener _urls = new();

    public SettingsPopupTests()
    {
        // Replaces the device's opener, so the support mail ends up in a list and no mail program
        // is started.
        DeviceServices.UrlOpener = _urls;
        SoundEffectsManager.CreateDefault();
        _popups = new SceneObject("PopupManager").AddComponent<PopupManagerController>();
        var canvas = Ui.Canvas("ShellPopups").SceneObject;
        canvas.AddComponent<SupportController>();
        _settings = SettingsPopupLook.Create(canvas);
        _signIn = SignInPopupLook.Create(canvas);
        _button = new SceneObject("SettingsButton").AddComponent<SettingsButtonController>();
        // Lets the new components start before a test presses anything.
        _game.Step();
    }

    private static SilentAudioBackend Audio => (SilentAudioBackend)AudioEngine.Backend;

    /// <summary>
    /// Counts the "ok" clip since the game was made. The press in Open adds one, so tests compare
    /// with a count taken afterwards or include that press.
    /// </summary>
    private int OkSounds => Audio.OneShots.Count(e => e.Clip == "ok");

    /// <summary>
    /// Needs both the queue entry and active content: a popup may be queued but not yet visible, or
    /// fading out after leaving the queue.
    /// </summary>
    private bool Shows(PopupControllerBase popup, SceneObject? content) =>
        _popups.PopupShowingQueue.Contains(popup) && content is { ActiveSelf: true };

    private void Open()
    {
        _button.ButtonClick();
        _game.StepSeconds(0.3);
        Assert.True(Shows(_settings, _settings.content));
    }

    private void Tap(string name) => _game.Tap(_settings.content!.FindDeep(name)!);

    [Fact]
    public void A_fresh_install_shows_every_switch_on_and_the_music_playing()
    {
        Open();

        Assert.Equal((true, true, true), (_settings.musicToggle!.IsOn, _settings.soundsToggle!.IsOn, _settings.vibroToggle!.IsOn));
        Assert.True(_settings.bgSound!.IsPlaying);
        // The one sound is the settings button's press; setting the switches on opening adds none.
        Assert.Equal(1, OkSounds);
        Assert.Equal("Save/Load Progress", _settings.connectTxt!.Text);
        Assert.Equal("v" + Application.Version, _settings._appVersionText!.Text);
    }

    [Fact]
    public void Switches_show_the_stored_preferences_without_firing_their_handlers()
    {
        Preferences.SetInt("Music", 0);
        Preferences.SetInt("Vibro", 0);

        Open();

        Assert.Equal((false, true, false), (_settings.musicToggle!.IsOn, _settings.soundsToggle!.IsOn, _settings.vibroToggle!.IsOn));
        // The default passed is 1, so a 0 can only be the stored value. SoundEffects was not
        // written here and must still read as 1.
        Assert.Equal((0, 1, 0), (Preferences.GetInt("Music", 1), Preferences.GetInt("SoundEffects", 1), Preferences.GetInt("Vibro", 1)));
    }

    [Fact]
    public void Turning_sound_effects_off_is_silent_and_turning_them_on_confirms()
    {
        Open();
        var before = OkSounds;

        _game.Tap(_settings.soundsToggle!.SceneObject);
        Assert.Equal(0, Preferences.GetInt("SoundEffects", 1));
        // The tap that turns effects off makes no sound, while the one turning them back on plays
        // a single confirmation.
        Assert.Equal(before, OkSounds);

        _game.Tap(_settings.soundsToggle.SceneObject);
        Assert.Equal(1, Preferences.GetInt("SoundEffects", 1));
        Assert.Equal(before + 1, OkSounds);
    }

    [Fact]
    public void The_music_follows_its_switch_and_pauses_while_the_game_is_in_the_background()
    {
        Open();
        var music = _settings.bgSound!;

        _game.Tap(_settings.musicToggle!.SceneObject);
        Assert.Equal(0, Preferences.GetInt("Music", 1));
        Assert.False(music.IsPlaying);
        _game.Tap(_settings.musicToggle.SceneObject);
        Assert.True(music.IsPlaying);

        Application.SetFocused(false);
        Assert.True(music.IsPaused);
        Application.SetFocused(true);
        _game.Step();
        // One step after focus returns the music is still paused; it resumes within the two frames
        // that follow.
        Assert.True(music.IsPaused);
        _game.StepFrames(2);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_settings_button_queues_the_popup_once()
    {
        _button.ButtonClick();
        _game.Step();
        _button.ButtonClick();
        _game.StepSeconds(0.3);
        _button.ButtonClick();

        // Each of the three clicks sounds, but just one popup is queued, whether the repeat comes
        // right after the first click or once the popup is showing.
        Assert.Equal(3, OkSounds);
        Assert.Equal([_settings], _popups.PopupShowingQueue);
        Assert.Empty(_popups.PopupQueue);
        Assert.Empty(_popups.PopupOverlapQueue);
    }

    [Fact]
    public void Without_an_account_the_account_button_opens_the_sign_in_popup_over_the_settings_which_close()
    {
        Open();

        Tap("ConnectButton");
        _game.StepSeconds(0.5);

        Assert.True(Shows(_signIn, _signIn.content));
        Assert.False(Shows(_settings, _settings.content));
        Assert.False(_signIn._appleButton!.ActiveSelf);
        // The account button can be pressed again after it has handed over to the sign-in popup.
        Assert.True(_settings.connectBtn!.Interactable);
    }

    [Fact]
    public void Support_opens_a_mail_to_the_support_address()
    {
        Open();

        Tap("SupportButton");

        var mail = Assert.Single(_urls.Opened);
        Assert.StartsWith("mailto:support@brewnix.example?subject=Brewnix%20Support%20Request&body=", mail);
        // The body carries the app's version, with the space percent-encoded as a mail link
        // requires.
        Assert.Contains("App%20Version", mail);
    }

    public void Dispose() => _game.Dispose();
}
