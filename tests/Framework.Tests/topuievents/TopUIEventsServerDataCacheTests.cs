/*
 * Checks the cached server data and the runtime configuration built from it. A cache takes
 * actions, events and a schedule, and derives from them lookups by id and the time windows of the
 * scheduled events. RuntimeEventConfiguration.Create then joins a cache with a scheduled item that
 * carries an event id, and yields either a full configuration or null with one logged reason. The
 * tests build both inputs with small fixtures, so no cloud or scene is needed.
 */
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using static Framework.Tests.topuievents.TopUIEventFixtures;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsServerDataCacheTests : HeadlessFrameworkTest
{
    private static readonly FirestoreEventActionData Merge = Action("merge_5", "merge", ">=", 5);
    private static readonly FirestoreEventActionData Spawn = Action("spawn_any", "spawn", ">", 0);

    /// <summary>
    /// Makes the scheduled item that Create receives, with a window of 72 hours. A null id leaves
    /// out the whole dictionary rather than storing an empty entry.
    /// </summary>
    private static ScheduledItem Item(string? eventId) => new("topUiEvents", EventSchedule.CURRENT_TOP_UI_EVENT_SCHEDULE_ID, ScheduleState.Started,
        ScheduleTimeType.Server, March3, March3.AddHours(72), eventId == null ? null : new Dictionary<string, string> { ["eventId"] = eventId });

    /// <summary>
    /// Saves a cache and loads it through a second reference with the same key, so the lookups and
    /// windows checked below must come from the stored data and not from the first object.
    /// </summary>
    [Fact]
    public void A_cache_read_back_from_disk_rebuilds_its_lookups_and_windows_on_first_use()
    {
        var saved = Cache([Merge, Spawn], [Event("spring", 72, null, ("merge_5", 2))], Schedule(March3, "spring"));
        new StateReference<TopUIEventsServerDataCacheDto>(TopUIEventsFeatureInitializer.TOP_UI_EVENTS_SERVER_DATA_CACHE_KEY, () => saved).Save();

        // The fallback returns null, so a load that missed the saved record could not pass
        // unnoticed.
        var loaded = new StateReference<TopUIEventsServerDataCacheDto>(TopUIEventsFeatureInitializer.TOP_UI_EVENTS_SERVER_DATA_CACHE_KEY, () => null!).LoadOrMigrateState();

        Assert.Equal(March3, loaded.ClientLastDownloadedUpdatesAt);
        Assert.Equal(["spring"], loaded.ScheduledEvents.Select(w => w.EventId));
        Assert.Equal(["merge_5", "spawn_any"], loaded.CachedEventActionsById.Keys);
        Assert.Equal([2], loaded.CachedEventsById["spring"].ActionMultipliers!);
    }

    /// <summary>
    /// Both events are called "spring"; the window ends after 48 hours and not 24, so the later one
    /// was used.
    /// </summary>
    [Fact]
    public void A_later_duplicate_id_wins_and_a_schedule_that_cannot_be_generated_keeps_the_earlier_windows_and_fails_the_update()
    {
        var cache = Cache([Merge], [Event("spring", 24), Event("spring", 48)], Schedule(March3, "spring"));
        Assert.Equal(March3.AddHours(48), cache.ScheduledEvents[0].DateBasedScheduleConfig.EndDate);

        // "gone" has no event data, so no schedule can be generated and the exception reaches the
        // caller.
        Assert.Throws<EventScheduleGeneratorException>(() =>
            cache.UpdateCache([Spawn], [Event("summer")], Schedule(March3, "summer", "gone"), March3.AddDays(1)));

        // After the failed update the windows still name "spring" while both lookups already hold
        // the new data. Code that catches the exception must expect windows whose event id is
        // missing from CachedEventsById.
        Assert.Equal(["spring"], cache.ScheduledEvents.Select(w => w.EventId));
        Assert.Equal(["summer"], cache.CachedEventsById.Keys);
        Assert.Equal(["spawn_any"], cache.CachedEventActionsById.Keys);
    }

    /// <summary>
    /// Operations follow the order in the event, merge_8 before merge_5, although the cache
    /// received them the other way round. The unique id is made of the event id and the start and
    /// end dates of the window, which keeps repeated runs of one event apart.
    /// </summary>
    [Fact]
    public void The_configuration_joins_the_window_and_the_event_with_its_operations_grouped_by_category_in_listed_order()
    {
        var merge8 = Action("merge_8", "merge", ">=", 8);
        var cache = Cache([Merge, Spawn, merge8], [Event("spring", 72, [10, 20], ("merge_8", 3), ("spawn_any", 1), ("merge_5", 2))], Schedule(March3, "spring"));

        var configuration = RuntimeEventConfiguration.Create(cache, Item("spring"))!;

        Assert.Equal("spring.2025-03-03.2025-03-06", configuration.UniqueEventId);
        Assert.Equal(["merge_8", "merge_5"], configuration.EventActionsByCategory["merge"].Select(o => o.ActionId));
        Assert.Equal(3, configuration.EventActions["merge_8"].ActionMultiplier);
        // Two levels are defined, so asking for the third gives null, which marks the end of the
        // levels.
        Assert.Equal((10, 20, (int?)null), (configuration.GetXpForNextLevel(0), configuration.GetXpForNextLevel(1), configuration.GetXpForNextLevel(2)));
    }

    /// <summary>
    /// Each row holds whether a cache is passed, the scheduled event id, the event stored in the
    /// cache and the expected reason. In the crossing row, "&gt; 5" means at least 6 and "&lt; 3"
    /// means at most 2, so no whole number fits. In the row with x and y, merge_5 is found, so just
    /// the two missing ids are counted and listed.
    /// </summary>
    public static TheoryData<bool, string?, FirestoreEventData, string> Refusals => new()
    {
        { false, "spring", Event("spring", 72, null, ("merge_5", 1)), "serverData is null" },
        { true, null, Event("spring", 72, null, ("merge_5", 1)), "eventId is null or empty" },
        { true, "autumn", Event("spring", 72, null, ("merge_5", 1)), "Failed to get event data with ID autumn from CachedEventsById" },
        { true, "spring", Event("spring", 72, null, ("merge_5", 1), ("x", 1), ("y", 1)), "Failed to get 2 event actions from CachedEventActionsById: x, y" },
        { true, "spring", Event("spring", 72, null, ("merge_5", 0)), "Failed to create RuntimeEventConfiguration: Action multiplier is less than or equal to 0" },
        { true, "spring", Event("spring", 72, null, ("crossing", 1)), "Failed to create RuntimeEventConfiguration: Minimum value 6 is greater than maximum value 2" },
        { true, "spring", WithRewards(Event("spring", 72, [10, 20], ("merge_5", 1)), new FirestoreEventReward { RewardIds = ["gems"], RewardQuantities = [5] }),
            "Failed to create RuntimeEventConfiguration: The event has 2 levels but 1 rewards" },
        { true, "spring", WithRewards(Event("spring", 72, [10], ("merge_5", 1)), new FirestoreEventReward { RewardIds = ["gems"], RewardQuantities = [5, 1] }),
            "Failed to create RuntimeEventConfiguration: The reward of level 0 lists 1 item ids but 2 quantities" },
        { true, "spring", WithRewards(Event("spring", 72, [10], ("merge_5", 1)), [null]), "Failed to create RuntimeEventConfiguration: The reward of level 0 is missing" },
        { true, "spring", Event("spring", 72, [10, 0], ("merge_5", 1)), "Failed to create RuntimeEventConfiguration: Level 1 needs 0 points" },
    };

    /// <summary>
    /// Changes the event it is given and returns that same object, which is fine here because each
    /// row creates its own. Passing [null] gives a list with one missing reward, not a missing
    /// list.
    /// </summary>
    private static FirestoreEventData WithRewards(FirestoreEventData eventData, params FirestoreEventReward?[] rewards)
    {
        eventData.Rewards = [.. rewards];
        return eventData;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_event_that_cannot_be_configured_gives_none_with_its_reason(bool withData, string? eventId, FirestoreEventData eventData, string reason)
    {
        // This action is in the cache for all rows, but only the event that lists it is refused
        // because of it.
        var crossing = new FirestoreEventActionData { EngineId = "crossing", ActionCategory = "merge", ActionOperators = [">", "<"], ActionValues = [5, 3] };
        var cache = Cache([Merge, crossing], [eventData], Schedule(March3, "spring"));

        // A refusal is a null result, never an exception, and exactly one error line must explain
        // it.
        Assert.Null(RuntimeEventConfiguration.Create(withData ? cache : null, Item(eventId)));
        Assert.Equal(["TopUIEventsStateDto.CreateRuntimeEventConfiguration: " + reason], Log.At(LogLevel.Error));
    }
}
