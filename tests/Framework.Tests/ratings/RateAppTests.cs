/*
 * Checks the star popup and the controller that asks the device for a store review. The star
 * chosen in RateAppPopup sets or clears the controller's ShouldPromptRating flag, and
 * TryPromptRating acts on that flag by running a request step and then a launch step against the
 * scripted review service. The constructor builds the controller with default data for each test,
 * and Saved() reads the stored record back, so tests can compare memory with the files.
 */
using Engine.Core;
using Engine.Serialization;
using Engine.Storage;
using Framework.Tests.Support;
using Framework.Tests.ui;
using Platform.Device.Review;
using Quorvanta.Ratings.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ratings;

public sealed class RateAppTests : HeadlessFrameworkTest
{
    private readonly ScriptedReviewService _review = new();
    private readonly RateAppController _controller;

    public RateAppTests()
    {
        _controller = new SceneObject("RateApp").AddComponent<RateAppController>(c => c._reviewService = _review);
        // Puts the controller on the default record, flag off and count 0, which the expected
        // values in the tests start from.
        _controller.InitializeDataToDefaultInMemory();
        Game.Step();
    }

    /// <summary>The record as the files hold it now.</summary>
    private static RateAppState Saved() =>
        new StateReference<RateAppState>(RateAppController.RATE_APP_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();

    /// <summary>
    /// Runs one prompt to its end and returns its answer. The test for overlapping requests calls
    /// the controller directly instead, because it needs the first task unfinished.
    /// </summary>
    private bool Prompt() => Game.Run(OnMain.Call(_controller.TryPromptRating));

    /// <summary>
    /// Shows the popup without a popup manager, which is enough for the stars; the closing test
    /// needs the manager and builds its own.
    /// </summary>
    private RateAppPopup ShownPopup()
    {
        var popup = RateAppPopup.Create(new SceneObject("PopupCanvas"));
        popup.ShowPopup();
        return popup;
    }

    /// <summary>
    /// A star counts as filled when its button's image holds the filled sprite. The list follows
    /// button order, so choosing index 3 gives four true values and then false.
    /// </summary>
    private static List<bool> Filled(RateAppPopup popup) =>
        popup._rateButtons.Select(b => ((Engine.UI.Image)b!.TargetGraphic!).Sprite == popup._starFilledSprite).ToList();

    [Fact]
    public void Only_the_last_star_marks_the_player_for_the_store_review_and_each_choice_is_saved()
    {
        var popup = ShownPopup();

        popup._rateButtons[3]!.OnClick.Invoke();
        Assert.Equal([true, true, true, true, false], Filled(popup));
        Assert.False(_controller.ShouldPromptRating);
        Assert.False(Saved().ShouldPromptRating);
        Assert.True(Scrivo.FileExists(RateAppController.RATE_APP_STATE_KEY));

        // Index 4 is the fifth and last star, the only choice here that turns the flag on.
        // Choosing the first star afterwards turns it off again, so the latest choice decides.
        popup._rateButtons[4]!.OnClick.Invoke();
        Assert.Equal([true, true, true, true, true], Filled(popup));
        Assert.True(Saved().ShouldPromptRating);

        popup._rateButtons[0]!.OnClick.Invoke();
        Assert.Equal([true, false, false, false, false], Filled(popup));
        Assert.False(Saved().ShouldPromptRating);
    }

    [Fact]
    public void Showing_the_popup_names_the_game_empties_the_stars_and_binds_each_star_once()
    {
        Application.ProductName = "Sample App";
        var popup = ShownPopup();
        // A star is chosen before the second showing, so that there is something to empty and a
        // listener that a second binding would double.
        popup._rateButtons[4]!.OnClick.Invoke();

        popup.ShowPopup();

        Assert.Equal("Enjoying Sample App?", popup._header!._titleText[0].Text);
        Assert.All(Filled(popup), Assert.False);
        Assert.All(popup._rateButtons, b => Assert.Equal(1, b!.OnClick.ListenerCount));
        Assert.True(popup._content!.ActiveSelf);
    }

    [Fact]
    public void Closing_fades_out_then_reports_the_close()
    {
        new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        var popup = RateAppPopup.Create(new SceneObject("PopupCanvas"));
        PopupManagerController.Instance!.ShowPopup(popup, false);
        Game.Step();
        Assert.Same(popup, PopupManagerController.Instance.CurrentlyShownPopup);

        popup.ClosePopup();
        // After 0.1 seconds the content is still active, and after 0.25 in all it is gone, so the
        // fade has to end between the two.
        Game.StepSeconds(0.1);
        Assert.True(popup._content!.ActiveSelf);
        Game.StepSeconds(0.15);

        Assert.False(popup._content.ActiveSelf);
        Assert.Null(PopupManagerController.Instance.CurrentlyShownPopup);
    }

    [Fact]
    public void Without_the_flag_no_review_is_requested()
    {
        // The default record has the flag off, so the answer is false before the review service is
        // asked.
        Assert.False(Prompt());
        Assert.Equal(0, _review.RequestCount);
    }

    [Fact]
    public void A_completed_review_flow_clears_the_flag_counts_once_and_saves()
    {
        _controller.SetShouldPromptRating(true);

        Assert.True(Prompt());

        Assert.Equal((false, 1), (_controller.ShouldPromptRating, _controller.TimesPromptRequested));
        Assert.Equal((false, 1), (Saved().ShouldPromptRating, Saved().TimesPromptRequested));
        Assert.Contains("RateAppController: PromptRating succeeded on Android.", Log.At(LogLevel.Debug));
        // The first prompt cleared the flag, so the second stops early and the request count stays
        // at 1.
        Assert.False(Prompt());
        Assert.Equal(1, _review.RequestCount);
    }

    /// <summary>
    /// The last column tells the two steps apart: a failed request never gets to the launch (0),
    /// while a failed launch has been tried once (1).
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, "Android RequestReviewFlow failed with error code ErrorRequestingFlow", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.PlayStoreNotFound, "Android LaunchReviewFlow failed with error code PlayStoreNotFound", 1)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "Android LaunchReviewFlow failed with error code ErrorLaunchingFlow", 1)]
    public void A_failed_step_is_logged_by_its_code_name_and_leaves_flag_and_count(ReviewErrorCode request, ReviewErrorCode launch, string message, int launches)
    {
        _review.ScriptRequest(request).ScriptLaunch(launch);
        _controller.SetShouldPromptRating(true);

        Assert.False(Prompt());

        var error = Assert.IsType<RateAppControllerException>(Assert.Single(Log.Exceptions));
        Assert.Equal(message, error.Message);
        // .NET fills the stack trace only when an exception is thrown, so this shows that the
        // logged one was not merely constructed.
        Assert.NotNull(error.StackTrace);
        Assert.Equal(launches, _review.LaunchCount);
        Assert.Equal((true, 0), (_controller.ShouldPromptRating, _controller.TimesPromptRequested));
        Assert.False(_controller.IsPrompting);
        // The flag survived the failure, so a later attempt can go through; the scripted errors
        // applied to the first attempt only.
        Assert.True(Prompt());
    }

    [Fact]
    public void A_second_request_while_one_runs_answers_false_at_once()
    {
        _controller.SetShouldPromptRating(true);
        // Started but not awaited, so this prompt is still running when the second call comes in.
        var first = OnMain.Call(_controller.TryPromptRating);

        var second = OnMain.Call(_controller.TryPromptRating);

        // Checked before any further frame is stepped: the refusal must not wait for the first
        // prompt.
        Assert.True(second.IsCompleted);
        Assert.False(Game.Run(second));
        Assert.True(Game.Run(first));
        Assert.Equal(1, _review.RequestCount);
    }

    [Fact]
    public void The_record_keeps_its_two_facts_under_their_short_keys_and_resets_the_count()
    {
        _controller.SetShouldPromptRating(true);
        Assert.True(Prompt());
        // The completed prompt raised the count to 1 and cleared the flag, so setting the flag
        // again yields the expected "spr" true with "tpr" 1.
        _controller.SetShouldPromptRating(true);

        Assert.Equal("""{"spr":true,"tpr":1,"version":1}""", Records.Serialize(Saved()));
        _controller.ResetTimesPromptRequested();
        Assert.Equal(0, Saved().TimesPromptRequested);
        Assert.Equal("""{"spr":false,"tpr":0,"version":1}""", Records.Serialize(RateAppState.Default));
    }
}
