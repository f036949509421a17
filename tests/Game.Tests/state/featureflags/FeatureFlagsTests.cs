/*
 * Checks how a feature is decided to be on or off. The controller asks the open board's list
 * first, then its own default list, and falls back on the value the caller passed when neither
 * names the feature. The tests build such lists in memory, attach them to scene objects in a
 * headless game and query the controller. The rest covers the single controller instance, the
 * shipped list and the getter that reads the player's level from the save manager.
 */
using Brewnix.FeatureFlags;
using Brewnix.Features;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.State.Features;

public class FeatureFlagsTests
{
    /// <summary>
    /// Keeps repeated features as given, so a test can build a list with a duplicate.
    /// </summary>
    private static FeatureFlagsConfig Flags(params (FeatureFlagType Feature, bool Enabled)[] flags) =>
        new() { _featureFlagStates = flags.Select(f => new FeatureFlagState(f.Feature, f.Enabled)).ToArray() };

    private static FeatureFlagsController Controller(FeatureFlagsConfig defaults) =>
        new SceneObject("flags").AddComponent<FeatureFlagsController>(c => c._defaultFeatureFlagsConfig = defaults);

    [Fact]
    public void The_open_board_decides_what_it_names_and_the_default_list_the_rest()
    {
        using var game = new HeadlessGame();
        var controller = Controller(Flags((FeatureFlagType.Storage, true), (FeatureFlagType.Vip, false)));
        new SceneObject("board").AddComponent<LevelDescriptionControllerScript>(b =>
            b._levelFeatureFlagsConfig = Flags((FeatureFlagType.Storage, false), (FeatureFlagType.Shop, true)));

        // The default list says on and the board says off, and the board wins. The fallback is set
        // to the opposite of the expected answer here, so it cannot be what produced it.
        Assert.False(controller.GetFeatureFlagState(FeatureFlagType.Storage, true));
        Assert.False(controller.GetFeatureFlagState(FeatureFlagType.Vip, true));
        // Neither list names WeeklyEvents, so the result follows the fallback, once true and once
        // false.
        Assert.True(controller.GetFeatureFlagState(FeatureFlagType.WeeklyEvents, true));
        Assert.False(controller.GetFeatureFlagState(FeatureFlagType.WeeklyEvents, false));
    }

    [Fact]
    public void Outside_a_board_scene_only_the_default_list_counts()
    {
        using var game = new HeadlessGame();
        var controller = Controller(Flags((FeatureFlagType.Storage, false)));

        Assert.False(controller.GetFeatureFlagState(FeatureFlagType.Storage, true));
        Assert.True(controller.GetFeatureFlagState(FeatureFlagType.BubbledItems, true));
    }

    [Fact]
    public void A_second_controller_removes_itself_while_the_first_lives()
    {
        using var game = new HeadlessGame();
        var first = Controller(Flags());
        var second = Controller(Flags());
        game.Step();

        Assert.Same(first, FeatureFlagsController.Instance);
        Assert.True(second.IsDestroyed);
        // Only the extra component is removed; its scene object stays, because other components
        // may live on it.
        Assert.False(second.SceneObject.IsDestroyed);

        // Once the first controller is gone the instance is free again, and a new one can take its
        // place, as after a scene change.
        SceneObject.Destroy(first.SceneObject);
        game.Step();
        var third = Controller(Flags());
        Assert.Same(third, FeatureFlagsController.Instance);
    }

    [Fact]
    public void Without_a_list_set_in_the_scene_the_shipped_default_list_is_used()
    {
        using var game = new HeadlessGame();
        var controller = new SceneObject("flags").AddComponent<FeatureFlagsController>();

        Assert.NotNull(controller._defaultFeatureFlagsConfig);
        // A new FeatureFlagType value fails here until the shipped list names it.
        Assert.All(Enum.GetValues<FeatureFlagType>(), feature => Assert.True(controller._defaultFeatureFlagsConfig!.ContainsFlagForFeature(feature)));
    }

    [Fact]
    public void A_list_naming_a_feature_twice_is_refused()
    {
        var flags = Flags((FeatureFlagType.Shop, true), (FeatureFlagType.Shop, false));

        // Building the list succeeds; the duplicate is noticed at the first query, so a bad list
        // stays silent until something asks it.
        Assert.Throws<ArgumentException>(() => flags.GetFeatureFlagState(FeatureFlagType.Shop, true));
    }

    [Fact]
    public void The_current_level_is_zero_before_a_save_manager_exists()
    {
        using var game = new HeadlessGame();
        var getter = new BrewnixCurrentLevelGetterDataAsset();
        Assert.Equal(0, getter.GetCurrentLevel());

        // The getter made before the save manager existed must see it now, so it has to look the
        // level up on each call and not keep the first answer of 0.
        SingleInstance<SaveManager>.Install(new SaveManager { gameState = new GameState { userState = new UserStateDto { level = 7 } } });
        Assert.Equal(7, getter.GetCurrentLevel());
    }
}
