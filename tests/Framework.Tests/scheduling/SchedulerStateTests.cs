/*
 * Pins the JSON form of SchedulerState and the rules for filing, finding and changing its items.
 * The key names, enum numbers and tick values asserted here are what a saved record contains, so a
 * renamed field or a renumbered enum member fails here before it makes saved records unreadable.
 * The other tests work on the objects directly: lookup by feature and then schedule, replacement,
 * dates, and the report a change of state returns.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Framework.Tests.Support;
using Quorvanta.Scheduling.Runtime;

namespace Framework.Tests.Scheduling;

public sealed class SchedulerStateTests : FrameworkTest
{
    private static readonly DateTimeOffset March1 = new(2024, 3, 1, 10, 0, 0, TimeSpan.Zero);

    private static ScheduledItem Item(string feature, string schedule, ScheduleState state = ScheduleState.Started) =>
        new(feature, schedule, state, ScheduleTimeType.Server, March1, March1.AddDays(7), new Dictionary<string, string> { ["eventId"] = "e1" });

    /// <summary>
    /// The saved form must be the same under both. The serializer leaves fields out by default and
    /// adds public ones with IncludeFields, so the pair catches a missing key as well as an extra
    /// one.
    /// </summary>
    public static TheoryData<JsonSerializerOptions> Options => new()
    {
        new JsonSerializerOptions(),
        new JsonSerializerOptions { IncludeFields = true },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_saved_form_uses_the_field_names_and_enum_numbers(JsonSerializerOptions options)
    {
        var state = SchedulerState.Default;
        state.StoreScheduledItem(Item("offers", "weekly", ScheduleState.Ended));

        var json = JsonNode.Parse(JsonSerializer.Serialize(state, options))!.AsObject();

        // Sorting on the comparison puts "version" first, so the check does not depend on the
        // order in which the keys were written.
        Assert.Equal(new[] { "version", "_scheduledItems" }, json.Select(p => p.Key).OrderByDescending(k => k == "version"));
        Assert.Equal(1, (int)json["version"]!);
        var collection = json["_scheduledItems"]!["offers"]!.AsObject();
        Assert.Equal(new[] { "scheduledItemsById" }, collection.Select(p => p.Key));
        var item = collection["scheduledItemsById"]!["weekly"]!.AsObject();
        // Both sides are sorted: the exact set of names matters, their order does not.
        Assert.Equal(
            new[] { "_featureIdentifier", "_scheduleIdentifier", "_state", "_targetState", "_timeType", "_startDateTicks", "_endDateTicks", "_metadata" }.Order(),
            item.Select(p => p.Key).Order());
        Assert.Equal("offers", (string)item["_featureIdentifier"]!);
        // Enums are saved as numbers, with Ended as 2 and Server as 1.
        Assert.Equal(2, (int)item["_state"]!);
        Assert.Equal(1, (int)item["_timeType"]!);
        Assert.Equal(March1.Ticks, (long)item["_startDateTicks"]!);
        Assert.Equal("e1", (string)item["_metadata"]!["eventId"]!);

        var back = JsonSerializer.Deserialize<SchedulerState>(json.ToJsonString(), options)!;
        Assert.True(back.IsMigratedToLatestVersion);
        Assert.True(back.TryGetScheduledItem("offers", "weekly", out var restored));
        // The item was built with only a current state; its target began equal to that and comes
        // back as Ended too.
        Assert.Equal((ScheduleState.Ended, ScheduleState.Ended, March1, March1.AddDays(7)), (restored!.CurrentState, restored.TargetState, restored.StartDate, restored.EndDate));
        Assert.Equal("e1", restored.Metadata["eventId"]);
    }

    /// <summary>
    /// DeepEquals ignores the order of properties. The actual text is passed as the message, so a
    /// failure shows the JSON.
    /// </summary>
    private static void AssertJson(string expected, SchedulerState state)
    {
        string actual = JsonSerializer.Serialize(state);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), actual);
    }

    [Fact]
    public void The_default_record_saves_an_empty_map_at_version_1_and_asking_for_a_feature_adds_its_entry()
    {
        var state = SchedulerState.Default;
        AssertJson("{\"version\":1,\"_scheduledItems\":{}}", state);

        // A failed lookup adds nothing to the state.
        Assert.False(state.TryGetScheduledItem("collections", "album", out var missing));
        Assert.Null(missing);
        Assert.Empty(state.ScheduledItems);

        // This call is not a pure read: it creates the feature's empty entry, which then appears
        // in the saved form.
        Assert.Empty(state.GetScheduledItemsForFeature("collections"));
        AssertJson("{\"version\":1,\"_scheduledItems\":{\"collections\":{\"scheduledItemsById\":{}}}}", state);
    }

    [Fact]
    public void Items_are_filed_by_feature_and_schedule_and_a_second_store_replaces_the_first()
    {
        var first = Item("offers", "weekly");
        // "weekly" exists under two features without a clash, so offers counts two items and
        // events keeps its own.
        var state = new SchedulerState(new[] { first, Item("offers", "daily"), Item("events", "weekly") });
        Assert.Equal(2, state.GetScheduledItemsForFeature("offers").Count);

        var second = Item("offers", "weekly", ScheduleState.NotScheduled);
        state.StoreScheduledItem(second);
        Assert.True(state.TryGetScheduledItem("offers", "weekly", out var stored));
        Assert.Same(second, stored);
        Assert.Equal(2, state.GetScheduledItemsForFeature("offers").Count);

        // The constructor is stricter than StoreScheduledItem: two items with the same feature and
        // schedule throw, where a second store replaces.
        Assert.Throws<ArgumentException>(() => new SchedulerState(new[] { Item("a", "s"), Item("a", "s") }));
    }

    /// <summary>
    /// 10:00 at +02:00 is 08:00 UTC, but it comes back as 10:00 UTC, two hours later as an instant.
    /// Only dates given in UTC keep their instant.
    /// </summary>
    [Fact]
    public void Dates_keep_their_clock_time_and_drop_the_offset()
    {
        var atPlusTwo = new DateTimeOffset(2024, 3, 1, 10, 0, 0, TimeSpan.FromHours(2));
        var item = new ScheduledItem("f", "s", ScheduleState.NotScheduled, ScheduleTimeType.Device, atPlusTwo, atPlusTwo, null);
        Assert.Equal(new DateTimeOffset(2024, 3, 1, 10, 0, 0, TimeSpan.Zero), item.StartDate);
        Assert.Equal(TimeSpan.Zero, item.EndDate.Offset);
        // Null metadata becomes an empty map, so readers need no null check.
        Assert.NotNull(item.Metadata);
        Assert.Empty(item.Metadata);
    }

    [Fact]
    public void A_change_of_state_reports_the_state_before()
    {
        var item = Item("f", "s", ScheduleState.NotScheduled);
        var change = item.ChangeState(ScheduleState.TransientError, ScheduleState.Started);
        // The change carries the state before and the state after; the target is not in it and is
        // read from the item.
        Assert.Equal(new ScheduleStateChange(item, ScheduleState.NotScheduled, ScheduleState.TransientError), change);
        Assert.Equal((ScheduleState.TransientError, ScheduleState.Started), (item.CurrentState, item.TargetState));
    }
}
