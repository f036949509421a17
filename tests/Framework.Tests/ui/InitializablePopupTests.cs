/*
 * Runs popups derived from InitializablePopupControllerBase through a real popup manager and
 * checks what an initialisation result or a close leads to. The constructor sets up the sound
 * effects, the error popup and the manager, and NewPopup builds a popup whose result is fixed in
 * advance. A test queues that popup with ShowPopup and then steps the game, because the manager
 * takes it from its queue during a step. The outcome is read from the popup's own Calls list, the
 * manager's queues, the log and the one-shots kept by the silent audio backend.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using PopupInitializationError = Quorvanta.UI.Runtime.InitializablePopupControllerBase.PopupInitializationError;

namespace Framework.Tests.ui;

public sealed class InitializablePopupTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Returns a preset result instead of doing real work, and records its hooks in the order they
    /// run.
    /// </summary>
    private sealed class FeaturePopup : InitializablePopupControllerBase
    {
        public PopupInitializationError Result;
        public readonly List<string> Calls = new();

        protected override PopupInitializationError TryInitializePopup() => Result;

        /// <summary>
        /// The active state is read at the moment of the call, so the recorded text proves that the
        /// content was switched on before this hook ran.
        /// </summary>
        protected override void OnFinishInitialize() => Calls.Add("finish, content active " + _content!.ActiveSelf);

        protected override void OnStartClose() => Calls.Add("start close");
    }

    private readonly GenericErrorPopupController _error = GenericErrorPopupController.Create(new SceneObject("PopupCanvas"));
    private readonly PopupManagerController _manager;

    public InitializablePopupTests()
    {
        SoundEffectsManager.CreateDefault();
        _manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m =>
        {
            m._initializer = new TestPopupManagerInitializer();
            m._genericErrorPopup = _error;
        });
    }

    /// <summary>
    /// The content starts inactive, so finding it active later shows that the popup switched it on.
    /// Its OpacityGroup is what a faded close needs; the last test swaps in content without one.
    /// </summary>
    private static FeaturePopup NewPopup(PopupInitializationError result)
    {
        var root = new SceneObject("feature");
        var content = new SceneObject("Content", root);
        content.AddComponent<OpacityGroup>();
        content.SetActive(false);
        return root.AddComponent<FeaturePopup>(p =>
        {
            p._content = content;
            p.Result = result;
        });
    }

    /// <summary>
    /// The cast throws if another audio backend is installed, so these tests depend on the headless
    /// one.
    /// </summary>
    private static List<string> Sounds() => ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip).ToList();

    [Fact]
    public void A_successful_initialisation_activates_the_content_and_then_finishes()
    {
        var popup = NewPopup(PopupInitializationError.None);
        _manager.ShowPopup(popup, false);

        Game.Step();

        Assert.Same(popup, _manager.CurrentlyShownPopup);
        Assert.Equal(["finish, content active True"], popup.Calls);
    }

    [Theory]
    [InlineData(PopupInitializationError.FeatureUnavailable, "Feature Unavailable", "Ensure your device's Google Play Services are up to date and try again.")]
    [InlineData(PopupInitializationError.TryAgain, "Feature Unavailable", "Please check your internet connection and try again.")]
    [InlineData(PopupInitializationError.Inactive, "Feature Unavailable", "Please try again later when the feature is available.")]
    [InlineData(PopupInitializationError.MissingAssets, "Missing Assets", "Download the latest version of the game and try again.")]
    public void A_failed_initialisation_closes_at_once_and_queues_the_error_popup_with_its_texts(PopupInitializationError error, string title, string description)
    {
        var popup = NewPopup(error);
        var listedAtEachChange = new List<bool>();
        // Records, at the moment of each change event, whether the popup is still listed as
        // showing. False in the first entry means it had left the list before listeners heard of
        // the close.
        _manager.ActivePopupChangedEvent += () => listedAtEachChange.Add(_manager.PopupShowingQueue.Contains(popup));
        _manager.ShowPopup(popup, false);

        Game.Step();

        // The close is reported inside ShowPopup, before the manager's own change event for taking the head.
        Assert.Equal([false, false, false], listedAtEachChange);
        Assert.False(popup._content!.ActiveSelf);
        Assert.Empty(Sounds());
        // One step is enough for the failed popup to close and for the error popup to be showing,
        // not merely queued.
        Assert.Equal([_error], _manager.PopupShowingQueue);
        Assert.Equal(title, _error._titleText!.Text);
        Assert.Equal(description, _error._descriptionText!.Text);
    }

    [Fact]
    public void An_unknown_initialisation_result_closes_the_popup_and_is_logged_without_an_error_popup()
    {
        // The cast gives a value without a name in the enum. Such a value prints as its number,
        // which is why the logged message ends in 7.
        var popup = NewPopup((PopupInitializationError)7);
        _manager.ShowPopup(popup, false);

        Game.Step();

        Assert.Empty(_manager.PopupShowingQueue);
        Assert.Empty(_manager.PopupOverlapQueue);
        var logged = Assert.IsType<ArgumentException>(Assert.Single(Log.Exceptions));
        Assert.Equal("Unexpected PopupInitializationError value: 7", logged.Message);
    }

    [Fact]
    public void A_faded_close_plays_the_cancel_sound_and_reports_after_two_tenths_of_a_second()
    {
        var popup = NewPopup(PopupInitializationError.None);
        _manager.ShowPopup(popup, false);
        Game.Step();

        popup.ClosePopup();
        // The second call arrives while the first close is still fading. It must not start another
        // close, so just one cancel sound is expected.
        popup.ClosePopup();
        Assert.Equal(["cancel"], Sounds());
        // 0.18 s stops short of the 0.2 s fade, so the popup is still current with its content
        // active. The further 0.05 s brings the total to 0.23 s, past the end.
        Game.StepSeconds(0.18);
        Assert.Same(popup, _manager.CurrentlyShownPopup);
        Assert.True(popup._content!.ActiveSelf);
        Game.StepSeconds(0.05);

        Assert.Null(_manager.CurrentlyShownPopup);
        Assert.False(popup._content.ActiveSelf);
        Assert.Single(Logged(LogLevel.Debug, "CloseCurrentPopup: Close FeaturePopup."));
        // Entry 0 is the finish hook from showing the popup, so the close hook must come second.
        Assert.Equal("start close", popup.Calls[1]);
    }

    [Fact]
    public void An_immediate_close_reports_at_once_without_a_sound()
    {
        var popup = NewPopup(PopupInitializationError.None);
        _manager.ShowPopup(popup, false);
        Game.Step();

        popup.ClosePopup(true);

        Assert.Null(_manager.CurrentlyShownPopup);
        Assert.False(popup._content!.ActiveSelf);
        Assert.Empty(Sounds());
    }

    [Fact]
    public void Content_without_an_opacity_group_never_reports_its_faded_close()
    {
        var popup = NewPopup(PopupInitializationError.None);
        // Replaces the prepared content before the popup is shown, so the fade finds no
        // OpacityGroup to work on.
        popup._content = new SceneObject("bare", popup.SceneObject);
        _manager.ShowPopup(popup, false);
        Game.Step();

        popup.ClosePopup();
        // Well past the 0.2 s a normal fade takes, so a popup that is still current is not just
        // late.
        Game.StepSeconds(0.5);

        Assert.Same(popup, _manager.CurrentlyShownPopup);
        Assert.Single(Log.Exceptions);
    }
}
