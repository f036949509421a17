/*
 * Checks how versions compare, when the update popup opens during a start-up, and what the popup
 * does with a malformed version or a tap on its button. The start-up test runs the whole game, so
 * the save, the accepted terms and the cloud have to be in place before StartGame. The last two
 * tests create only the popup layer and drive the controller directly.
 */
using Brewnix.Shell;
using Brewnix.State;
using Brewnix;
using Engine.Core;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Startup;

/// <summary>The update check the preloader runs once the first scene may open, and the update popup.</summary>
public sealed class UpdateAppTests : StartupTest
{
    /// <summary>
    /// Parts compare as numbers, so 1.9.9 is older than 1.10.0 although 9 sorts after 1 as text. In
    /// the first row the client has no third part, which ranks below the server's 0, so the server
    /// counts as newer.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.9.9", "1.10.0", true)]
    [InlineData("2.0", "1.99.99.99", false)]
    [InlineData("1.0.0", "0.0.0", false)]
    public void Versions_compare_part_by_part_with_a_missing_part_lowest(string client, string server, bool newer) =>
        Assert.Equal(newer, UpdateAppPopupController.IsServerVersionNewer(client, server));

    /// <summary>
    /// The first row meets both conditions; the second fails on the level alone and the third on
    /// the store version alone.
    /// </summary>
    [Theory]
    [InlineData(5, "999.0.0", true)]
    [InlineData(2, "999.0.0", false)]
    [InlineData(5, "0.0.0", false)]
    public void A_returning_player_past_level_two_sees_the_update_popup_in_the_main_scene(int level, string storeVersion, bool shows)
    {
        var user = UserStateDto.Default;
        user.level = level;
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        // StartGame installs an unavailable cloud unless one was set before it.
        UseCloud(available: true, seedAndroidVersion: storeVersion);
        StartGame();

        var shownInPreloader = false;
        Game.StepUntilWithWorkers(() =>
        {
            // Sampled on every poll, because a popup that opened and closed again before the main
            // scene would be missed by a check after the wait.
            shownInPreloader |= ActiveScene != BrewnixGame.MainSceneName && UpdatePopupShowing;
            return ActiveScene == BrewnixGame.MainSceneName;
        }, TimeSpan.FromSeconds(20));
        // Gives the popup time to open, so that its absence in the other rows means something.
        Game.StepSeconds(1);

        Assert.False(shownInPreloader);
        Assert.Equal(shows, UpdatePopupShowing);
        Assert.Equal(shows, PopupManagerController.Instance!.CurrentlyShownPopup == UpdateAppPopupController.Instance);
    }

    [Fact]
    public void A_malformed_store_version_logs_the_parse_error_and_shows_nothing()
    {
        var manager = PersistentPopupLayer.Create();
        var user = UserStateDto.Default;
        user.level = 7;
        // No start-up runs here, so the state is installed by hand; the "x" is what fails to parse
        // as a number.
        SingleInstance<SaveManager>.Install(new SaveManager { gameState = new GameState { userState = user, appInfo = new ApplicationInfoConfig("1.2.x", "1.2.x") } });

        UpdateAppPopupController.Instance!.TryUpdateTheApp();

        Assert.Empty(manager.PopupQueue);
        Assert.Contains(Log.At(LogLevel.Debug), l => l.StartsWith("UpdateAppPopupController.TryUpdateTheApp: Error parsing client or server app version: "));
        Assert.IsType<FormatException>(Assert.Single(Log.Exceptions));
        Assert.Contains(Game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.StartsWith("UpdateAppPopupController.TryUpdateTheApp: Error parsing"));
    }

    [Fact]
    public void The_update_button_opens_the_store_page_and_closes_the_popup()
    {
        var urls = new Platform.Device.Urls.RecordingUrlOpener();
        Platform.Device.DeviceServices.UrlOpener = urls;
        var manager = PersistentPopupLayer.Create();
        var popup = UpdateAppPopupController.Instance!;
        manager.ShowPopup(popup, true);
        Game.StepFrames(15);
        Assert.True(UpdatePopupShowing);

        Game.Tap(popup.content!.FindDeep("UpdateButton")!);
        Game.StepFrames(15);

        Assert.Equal([BrewnixLinks.StorePage], urls.Opened);
        Assert.False(popup.content!.ActiveSelf);
        Assert.Null(manager.CurrentlyShownPopup);
    }

    private static bool UpdatePopupShowing => UpdateAppPopupController.Instance?.content is { ActiveSelf: true };
}
