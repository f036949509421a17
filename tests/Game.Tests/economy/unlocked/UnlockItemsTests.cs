/*
 * Drives UnlockItemsController through its two ways of being bound: to the main record alone, or
 * to an event board's record with the main one beside it. The constructor loads a save holding
 * _main and creates the controller but binds nothing, so a test must call SetupUnlockedState
 * before additions count. Results are read from the records themselves and from the recorded
 * analytics.
 */
using Brewnix.Economy;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Economy.Unlocked;

/// <summary>The registry of discovered board items: ids per line, tutorial copies, the event board's two records.</summary>
public sealed class UnlockItemsTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly RecordingAnalytics _analytics = RecordingAnalytics.Register();
    private readonly UnlockedStateDto _main = UnlockedStateDto.Default;
    private readonly UnlockItemsController _registry;

    public UnlockItemsTests()
    {
        // The save shares the _main instance with the tests, so what the controller writes can be
        // read directly from the field.
        SaveManager.CreateLoaded(new GameState { userState = UserStateDto.Default, unlockedState = _main });
        _registry = new SceneObject("Unlocked").AddComponent<UnlockItemsController>();
    }

    public void Dispose() => _game.Dispose();

    private int Reports => _analytics.Events.Count(e => e.Name == "Item_Unlocked");

    [Fact]
    public void A_tutorial_copy_registers_its_plain_id_once_and_only_the_plain_id_counts()
    {
        _registry.SetupUnlockedState(_main, null);

        // The tutorial copy goes first, so the plain id that follows is already known and must add
        // neither a second entry nor a second report.
        _registry.AddToUnlockedItem("ab_x_3_tutorial");
        _registry.AddToUnlockedItem("ab_x_3");

        Assert.Equal(["ab_x_3"], _main.unlockedItems!["ab"]);
        Assert.Equal(1, Reports);
        Assert.True(_registry.IsItemUnlocked("ab_x_3"));
        Assert.False(_registry.IsItemUnlocked("ab_x_3_tutorial"));
        Assert.True(_registry.IsSequenceUnlocked("ab"));
        // Accepts the saved record either directly in the data folder or in a subfolder under a
        // name that starts with the key.
        Assert.True(File.Exists(Path.Combine(_game.DataPath, SaveManager.UNLOCKED_STATE_KEY)) || Directory.GetFiles(_game.DataPath, SaveManager.UNLOCKED_STATE_KEY + "*", SearchOption.AllDirectories).Length > 0);
    }

    [Fact]
    public void On_an_event_board_a_line_the_main_board_knows_goes_to_the_main_record()
    {
        var garden = UnlockedStateDto.Default;
        // The main record knows "ab" beforehand and neither record knows "fl"; that alone decides
        // where the two additions go.
        _main.unlockedItems!["ab"] = ["ab_x_1"];
        _registry.SetupUnlockedState(garden, _main);

        _registry.AddToUnlockedItem("ab_x_2");
        _registry.AddToUnlockedItem("fl_x_1");

        Assert.Equal(["ab_x_1", "ab_x_2"], _main.unlockedItems["ab"]);
        Assert.Equal(["fl_x_1"], garden.unlockedItems!["fl"]);
        Assert.True(_registry.IsItemUnlocked("ab_x_2"));
        // Only the line prefix matters for this lookup: "fl_x_5" was never added, yet it returns
        // the items found in "fl".
        Assert.Equal(["fl_x_1"], _registry.GetUnlockedItemsFromItemSequence("fl_x_5"));
        Assert.Equal(["ab_x_1", "ab_x_2"], _registry.GetUnlockedItemsFromItemSequence("ab_x_9"));
    }

    [Fact]
    public void Nothing_is_known_or_recorded_before_a_record_is_bound()
    {
        // SetupUnlockedState is deliberately not called: a loaded save is not enough, and the
        // addition is dropped without a report.
        _registry.AddToUnlockedItem("ab_x_1");

        Assert.False(_registry.IsItemUnlocked("ab_x_1"));
        Assert.False(_registry.IsSequenceUnlocked("ab"));
        Assert.Null(_registry.GetUnlockedItemsFromItemSequence("ab_x_1"));
        Assert.Empty(_main.unlockedItems!);
        Assert.Equal(0, Reports);
    }
}
