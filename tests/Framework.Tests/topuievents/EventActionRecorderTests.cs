/*
 * Exercises `EventActionRecorder`, which turns a performed action into experience and moves a
 * progress entry through the event's levels. Each test builds a configuration from scored actions,
 * hands the recorder a `Progress` and calls `RecordAction` with a category, a value and a
 * quantity. The outcome is read twice, from the returned result and from the progress entry,
 * because the recorder changes that entry in place.
 */
using Framework.Tests.Support;
using Quorvanta.TopUIEvents.Runtime;
using static Framework.Tests.topuievents.TopUIEventFixtures;

namespace Framework.Tests.topuievents;

public sealed class EventActionRecorderTests : FrameworkTest
{
    /// <summary>
    /// Multipliers reach the event in the same order as the action records, so an action and its
    /// multiplier stay paired. The event runs 72 hours from `March3`, matching the window passed
    /// beside it.
    /// </summary>
    private static RuntimeEventConfiguration Configuration(int[] requirements, params (FirestoreEventActionData Action, int Multiplier)[] scored) =>
        new(March3, March3.AddHours(72), Event("spring", 72, requirements, scored.Select(s => (s.Action.EngineId!, s.Multiplier)).ToArray()),
            scored.Select(s => s.Action).ToList());

    /// <summary>
    /// A takes values above 0 and B values from 3 up, with a quantity of 3. Value 7 fits both at
    /// multiplier 2, so A wins as the earlier and scores 2 × 3 = 6. Value 5 goes to B for 3 × 3 =
    /// 9. Value 2 is outside B's range and leaves A with 3. Value -1 fits neither.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 7, "A", 6)]
    [InlineData(1, 3, 5, "B", 9)]
    [InlineData(1, 3, 2, "A", 3)]
    [InlineData(5, 3, -1, null, 0)]
    public void The_highest_multiplier_whose_range_holds_the_value_scores_and_the_earlier_wins_a_tie(
        int multiplierA, int multiplierB, int value, string? chosen, int points)
    {
        // The single level needs 100 points, more than any row earns, so the experience stays
        // equal to the points.
        var configuration = Configuration([100], (Action("A", "merge", ">", 0), multiplierA), (Action("B", "merge", ">=", 3), multiplierB));
        var progress = new Progress();

        var result = new EventActionRecorder(configuration, progress).RecordAction("merge", value, 3);

        Assert.Equal(chosen, result?.ActionId);
        Assert.Equal(points, result?.ExperienceGranted ?? 0);
        Assert.Equal(points, progress.CurrentXp);
    }

    /// <summary>
    /// A segment reads level, start, end, maximum. In the second row level 1 stands at 15 of 20: 5
    /// of the 30 points fill it and the other 25 go to level 2, past the last requirement, where
    /// the maximum is 0. In the first row level 0 fills exactly, so an empty segment for level 1
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 2, "(0, 8, 10, 10) (1, 0, 0, 20)", 1, 0)]
    [InlineData(1, 15, 30, "(1, 15, 20, 20) (2, 0, 25, 0)", 2, 25)]
    [InlineData(0, 0, 5, "(0, 0, 5, 10)", 0, 5)]
    public void Points_fill_the_levels_in_turn_and_the_progress_ends_where_the_last_segment_does(
        int level, int xp, int earned, string segments, int endLevel, int endXp)
    {
        var configuration = Configuration([10, 20], (Action("A", "spend_energy", ">=", 1), 1));
        var progress = new Progress(level, xp);

        var result = new EventActionRecorder(configuration, progress).RecordAction("spend_energy", 1, earned)!;

        Assert.Equal(segments, string.Join(" ", result.LevelProgressSegments));
        Assert.Equal((level, endLevel), (result.StartLevel, result.EndLevel));
        Assert.Equal((endLevel, endXp), (progress.CurrentLevel, progress.CurrentXp));
        Assert.True(result.MadeProgress);
    }

    [Fact]
    public void A_completed_event_an_unscored_category_or_a_value_out_of_range_records_nothing()
    {
        var configuration = Configuration([10, 20], (Action("A", "merge", ">=", 5), 2));
        // With two requirements, level 2 means both levels are done and the event is complete.
        var done = new Progress(2, 25);
        var running = new Progress(0, 3);

        Assert.Null(new EventActionRecorder(configuration, done).RecordAction("merge", 7, 1));
        Assert.Null(new EventActionRecorder(configuration, running).RecordAction("spawn", 7, 1));
        Assert.Null(new EventActionRecorder(configuration, running).RecordAction("merge", 4, 1));
        Assert.Equal((2, 25, 0, 3), (done.CurrentLevel, done.CurrentXp, running.CurrentLevel, running.CurrentXp));
    }

    [Fact]
    public void A_quantity_of_zero_answers_a_result_without_progress_and_a_huge_quantity_is_capped()
    {
        // The only level needs `int.MaxValue` points, so even the capped amount fits. With
        // multiplier 3, the huge quantity would overflow a 32-bit product.
        var configuration = Configuration([int.MaxValue], (Action("A", "earn_zc", ">=", 1), 3));

        var none = new EventActionRecorder(configuration, new Progress()).RecordAction("earn_zc", 1, 0)!;
        var huge = new EventActionRecorder(configuration, new Progress()).RecordAction("earn_zc", 1, int.MaxValue)!;

        // A zero quantity still matches an action and returns a result, unlike an unmatched
        // action, which returns null.
        Assert.Equal((0, false), (none.ExperienceGranted, none.MadeProgress));
        Assert.Equal(int.MaxValue, huge.ExperienceGranted);
    }

    /// <summary>
    /// The two missing arguments fail differently: a null configuration with
    /// `ArgumentNullException`, a null progress entry with the recorder's own exception type.
    /// </summary>
    [Fact]
    public void The_recorder_needs_a_configuration_and_a_state_entry()
    {
        var configuration = Configuration([10], (Action("A", "merge", ">", 0), 1));

        Assert.Throws<ArgumentNullException>(() => new EventActionRecorder(null!, new Progress()));
        Assert.Equal("CurrentEventState cannot be null", Assert.Throws<EventActionRecorderException>(() => new EventActionRecorder(configuration, null!)).Message);
    }
}
