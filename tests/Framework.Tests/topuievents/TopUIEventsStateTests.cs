/*
 * Checks how the saved progress of events is stored and cleaned up. Entries are kept under a dated
 * key made of the event id, start date and end date, and the controller uses the end date to drop
 * old entries when it loads. The tests write a state through a StateReference under the
 * controller's key, then either let a controller load it at a chosen device time or read the raw
 * JSON.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsStateTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Only the last two keys can survive loading. The others have too few parts, an end that is
    /// not a date, only a blank, or a null entry. The id "my.spring" contains a dot itself, so the
    /// dates must be taken from the end of the key.
    /// </summary>
    private static readonly string[] Keys =
        ["a.b", "spring.2026-03-02.garbage", " ", "missing.2026-03-02.2026-03-05", "spring.2026-03-02.2026-03-05", "my.spring.2026-03-02.2026-03-06"];

    /// <summary>
    /// Fills a state with all six keys, storing null for the "missing" one, and makes the spring
    /// entry current.
    /// </summary>
    private static TopUIEventsStateDto Saved()
    {
        var state = TopUIEventsStateDto.Default;
        foreach (var key in Keys) state._eventsByDatedEventId![key] = key.StartsWith("missing", StringComparison.Ordinal) ? null! : new TopUIEventStateDto(key);
        state._currentEventId = "spring.2026-03-02.2026-03-05";
        return state;
    }

    /// <summary>
    /// The end moment itself still counts: at midnight of the end date the spring entry stays, and
    /// one second later it goes, even though it is the current one. When both ends have passed,
    /// nothing is left.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T23:00:00Z", new[] { "spring.2026-03-02.2026-03-05", "my.spring.2026-03-02.2026-03-06" })]
    [InlineData("2026-03-05T00:00:00Z", new[] { "spring.2026-03-02.2026-03-05", "my.spring.2026-03-02.2026-03-06" })]
    [InlineData("2026-03-05T00:00:01Z", new[] { "my.spring.2026-03-02.2026-03-06" })]
    [InlineData("2026-03-06T00:00:01Z", new string[0])]
    public void Loading_drops_the_entries_that_can_no_longer_run_the_current_one_included(string deviceNow, string[] kept)
    {
        var saved = Saved();
        new StateReference<TopUIEventsStateDto>(TopUIEventsController.TOP_UI_EVENTS_STATE_KEY, () => saved).Save();
        // The device clock is set before loading, because the clean-up compares the end dates with
        // it.
        Game.WallClock.SetUtcNow(DateTimeOffset.Parse(deviceNow, System.Globalization.CultureInfo.InvariantCulture));
        var controller = new Engine.Core.SceneObject("TopUIEvents").AddComponent<TopUIEventsController>();

        controller.LoadPersistentData();

        Assert.Equal(kept, controller.FeatureState!._eventsByDatedEventId!.Keys);
    }

    /// <summary>
    /// These names are the stored format, so renaming a field breaks this test and would stop
    /// existing saves from matching.
    /// </summary>
    [Fact]
    public void The_record_is_written_with_its_field_names_and_a_new_entry_starts_from_zero()
    {
        var state = TopUIEventsStateDto.Default;
        var configuration = new RuntimeEventConfiguration(new DateTimeOffset(2025, 3, 3, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2025, 3, 6, 0, 0, 0, TimeSpan.Zero),
            new FirestoreEventData { EngineId = "spring" }, []);
        var entry = state.SetCurrentEvent(configuration);
        entry.SetProgress(4, 1);
        // Setting the same event again must return the existing entry, or the progress just made
        // would be lost.
        Assert.Same(entry, state.SetCurrentEvent(configuration));
        new StateReference<TopUIEventsStateDto>(TopUIEventsController.TOP_UI_EVENTS_STATE_KEY, () => state).Save();

        var json = JsonNode.Parse(Scrivo.ReadRaw(TopUIEventsController.TOP_UI_EVENTS_STATE_KEY))!["topUiEventsState"]!.AsObject();

        // Names starting with two underscores are skipped, and sorting makes the check independent
        // of the order of writing.
        Assert.Equal(["_currentEventId", "_eventsByDatedEventId", "version"], json.Select(p => p.Key).Where(k => !k.StartsWith("__", StringComparison.Ordinal)).Order());
        var saved = json["_eventsByDatedEventId"]!["spring.2025-03-03.2025-03-06"]!.AsObject();
        Assert.Equal(["_currentLevel", "_currentUnclaimedIndex", "_currentXp", "_datedEventId"], saved.Select(p => p.Key).Order());
        // SetProgress takes points first and level second, and leaves the unclaimed index at 0, so
        // the reward of the completed level is still to be claimed.
        Assert.Equal((4, 1, 0), ((int)saved["_currentXp"]!, (int)saved["_currentLevel"]!, (int)saved["_currentUnclaimedIndex"]!));
    }
}
