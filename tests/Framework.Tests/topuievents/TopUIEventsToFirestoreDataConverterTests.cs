/*
 * Checks how the converter turns reward rows, events and a schedule into one Firestore data
 * object. One test follows a full conversion field by field, and the other covers the two cases
 * that throw. Both build their events through the Event helper over the shared reward rows, and
 * the result can be read only once Convert has run.
 */
using Quorvanta.TopUIEvents.Runtime;
using ReriDiraDovo.Runtime.TopUIEvents;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsToFirestoreDataConverterTests
{
    private static readonly Actions Merge = new() { EngineId = "merge_5", Category = "merge", Operators = [">="], Values = [5] };
    private static readonly Actions Spawn = new() { EngineId = "spawn", Category = "spawn", Operators = [">"], Values = [0] };
    private static readonly Rewards[] RewardRows = [new() { EngineId = "r1", RewardIds = ["gems"], RewardQuantities = [5] }, new() { EngineId = "r2", RewardIds = ["coins"], RewardQuantities = [50] }];

    /// <summary>
    /// Gives each action the multiplier 2, so the multiplier list is as long as the action list.
    /// Rewards are passed as bare ids that the converter has to find among RewardRows.
    /// </summary>
    private static Events Event(string id, string[] rewards, params Actions[] actions) => new()
    {
        EngineId = id, Actions = actions, ActionMultipliers = actions.Select(_ => 2).ToArray(), PtsRequirements = [10, 20], Rewards = rewards, DurationHours = 72,
        EventCurrencyId = "leaf", HeaderColors = ["#FFFFFF"],
    };

    [Fact]
    public void Actions_are_flattened_per_event_rewards_are_looked_up_by_id_and_the_schedule_start_is_read_as_utc_ticks()
    {
        var schedule = new Schedules { EngineId = "main", StartDate = "2025-03-03T00:00:00Z", EventIds = ["spring", "summer"] };

        var data = new TopUIEventsToFirestoreDataConverter(RewardRows, [Event("spring", ["r2", "r1"], Merge, Spawn), Event("summer", ["r1"], Merge)], schedule)
            .Convert().FirestoreTopUIEventsData;

        Assert.Equal("topUIEvents", data.EngineId);
        // Both events use merge_5, and it appears twice: 2 actions plus 1 make 3 entries, with no
        // merging of duplicates.
        Assert.Equal(["merge_5", "spawn", "merge_5"], data.EventActions!.Select(a => a!.EngineId));
        var spring = data.Events![0]!;
        Assert.Equal(["merge_5", "spawn"], spring.ActionIds!);
        Assert.Equal(("leaf", 72), (spring.CurrencyId, spring.DurationHours));
        Assert.Equal([2, 2], spring.ActionMultipliers!);
        // The event names r2 before r1, the reverse of RewardRows, so this order and the coins
        // below show a lookup by id rather than by position.
        Assert.Equal(["r2", "r1"], spring.Rewards!.Select(r => r!.EngineId));
        Assert.Equal(["coins"], spring.Rewards![0]!.RewardIds!);
        Assert.Equal(new DateTimeOffset(2025, 3, 3, 0, 0, 0, TimeSpan.Zero), data.EventSchedule!.ScheduleInitializationDateTime);
        Assert.Equal(["spring", "summer"], data.EventSchedule.EventIds!);
    }

    [Fact]
    public void The_result_exists_only_after_converting_and_a_reward_id_without_a_row_fails()
    {
        var converter = new TopUIEventsToFirestoreDataConverter(RewardRows, [Event("spring", ["r9"], Merge)], new Schedules { StartDate = "2025-03-03" });

        // This has to come before the Convert call below, because it checks the state of a
        // converter that has not run yet.
        Assert.Equal("Data not converted yet", Assert.Throws<InvalidOperationException>(() => converter.FirestoreTopUIEventsData).Message);
        Assert.Contains("r9", Assert.Throws<InvalidOperationException>(() => converter.Convert()).Message);
    }
}
