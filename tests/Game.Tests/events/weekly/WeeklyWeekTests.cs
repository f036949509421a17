/*
 * Checks how a week begins, ends and picks its theme, using a headless game whose wall clock is
 * set for each case. Start builds the game, a save state and the popup controller; tests then
 * either call ResetStateIfNeeded directly or step the game so that the controller's own tick does
 * it. The outcome is read from the shared Week state, the recorded analytics and the log.
 */
using System.Globalization;
using Brewnix.FeatureFlags;
using Brewnix.State;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using TestSupport;
using static Game.Tests.Events.Weekly.WeeklyBoard;

namespace Game.Tests.Events.Weekly;

/// <summary>The week itself: its local Tuesday-to-Tuesday window, its theme, when it starts and what a new one holds.</summary>
public sealed class WeeklyWeekTests : IDisposable
{
    private HeadlessGame? _game;
    private RecordingAnalytics _analytics = null!;

    /// <summary>
    /// Order matters here: the game comes first because it sets the clock, then the recorder, then
    /// the loaded save, and last the controller that works on them. The "Z" makes the given time
    /// UTC, whatever the zone of the machine running the test. The configuration is assigned in the
    /// AddComponent callback.
    /// </summary>
    private WeeklyEventsPopupController Start(string localTime, int level = 8, WeeklyEventsStateDto? week = null, WeeklyEventsConfig? config = null)
    {
        _game = new HeadlessGame(DateTimeOffset.Parse(localTime + "Z", CultureInfo.InvariantCulture));
        _analytics = RecordingAnalytics.Register();
        var state = BoardScene.FreshState(level);
        state.weeklyEventsState = week ?? WeeklyEventsStateDto.Default;
        SaveManager.CreateLoaded(state);
        return new SceneObject("Weekly").AddComponent<WeeklyEventsPopupController>(w => w.eventConfigs = config ?? Config());
    }

    private static DateTime Day(string date) => DateTime.Parse(date, CultureInfo.InvariantCulture);

    /// <summary>
    /// 3 March 2026 is a Tuesday. The cases cover both edges, Tuesday 00:00 as the first minute and
    /// Monday 23:59 as the last, and two times in between.
    /// </summary>
    [Theory]
    [InlineData("2026-03-03T10:00", "2026-03-03", "2026-03-10")]
    [InlineData("2026-03-09T23:59", "2026-03-03", "2026-03-10")]
    [InlineData("2026-03-03T00:00", "2026-03-03", "2026-03-10")]
    [InlineData("2026-03-07T18:30", "2026-03-03", "2026-03-10")]
    public void A_week_runs_from_the_Tuesday_on_or_before_today_to_the_next_Tuesday(string now, string start, string end)
    {
        var weekly = Start(now);

        Assert.True(weekly.ResetStateIfNeeded());

        Assert.Equal((Day(start), Day(end)), (Week.startDate, Week.endDate));
        Assert.Equal((1, 0, 0, 0, false), (Week.currentLevel, Week.currentPoints, Week.easyCurrent, Week.hardCurrent, Week.isInfo));
        var started = Assert.Single(_analytics.Events("Weekly_Event_Started"));
        Assert.Equal("2023042101", started["Version"]);
        Assert.Equal(start, started.Values.Last());
        // A second call inside the running week must change nothing and report false.
        Assert.False(weekly.ResetStateIfNeeded());
    }

    [Fact]
    public void The_first_tick_after_the_week_ends_starts_a_new_week_and_says_so()
    {
        var weekly = Start("2026-03-09T23:59");
        weekly.ResetStateIfNeeded();
        // A level other than 1 makes it visible that the new week really starts over.
        Week.currentLevel = 4;
        var resets = 0;
        WeeklyEventsPopupController.OnWeeklyEventReset += () => resets++;

        // Two minutes from Monday 23:59 is Tuesday 00:01, just past the end. Stepping 1.5 seconds
        // lets the periodic tick notice it, with no direct reset call.
        _game!.WallClock.Advance(TimeSpan.FromMinutes(2));
        _game.StepSeconds(1.5);

        Assert.Equal((Day("2026-03-10"), Day("2026-03-17"), 1), (Week.startDate, Week.endDate, Week.currentLevel));
        Assert.Equal(1, resets);
    }

    /// <summary>
    /// With four themes, day 13 gives 13 / 7 = 1, days 14 and 15 give 2, and day 28 gives 4, which
    /// wraps to 0. The day of the reset counts, not the week's Tuesday: 14 January 2026 is a
    /// Wednesday in the week that began on the 13th, yet it yields 2.
    /// </summary>
    [Theory]
    [InlineData("2026-01-13", 1)]
    [InlineData("2026-01-14", 2)]
    [InlineData("2026-01-15", 2)]
    [InlineData("2026-01-28", 0)]
    public void The_theme_is_the_reset_days_day_of_the_year_divided_by_seven_modulo_the_themes(string day, int theme)
    {
        var themes = Enumerable.Range(0, 4).Select(i => Theme("theme_" + i, [Order("e", "co_cookie_3")], [Order("h", "co_cookie_6")])).ToArray();
        var weekly = Start(day + "T09:00", config: Config(themes: themes));

        weekly.ResetStateIfNeeded();

        Assert.Equal(theme, Week.eventIndex);
        Assert.Same(themes[theme], weekly.CurrentConfig);
    }

    [Fact]
    public void Below_the_unlock_level_no_week_starts_but_a_player_who_started_one_stays_in()
    {
        var weekly = Start("2026-03-03T10:00", level: 7);
        _game!.StepSeconds(1.5);
        Assert.False(weekly.IsFeatureUnlocked);
        Assert.Equal(DateTime.MinValue, Week.startDate);

        // The player is still at level 7, but a stored start date is enough to unlock the feature.
        // That week ended at midnight and it is now 10:00, so the next tick rolls it over and puts
        // the level back to 1.
        SaveManager.Instance!.gameState!.weeklyEventsState = new WeeklyEventsStateDto { startDate = Day("2026-02-24"), endDate = Day("2026-03-03"), currentLevel = 3 };
        Assert.True(weekly.IsFeatureUnlocked);
        _game.StepSeconds(1.5);
        Assert.Equal((Day("2026-03-03"), 1), (Week.startDate, Week.currentLevel));
    }

    [Fact]
    public void With_the_board_flag_off_an_ended_week_is_kept_and_nothing_starts()
    {
        var old = new WeeklyEventsStateDto { startDate = Day("2026-02-24"), endDate = Day("2026-03-03"), currentLevel = 5 };
        var weekly = Start("2026-03-03T10:00", week: old);
        // The stored week is already over, so a reset would be due; the disabled flag is what
        // holds it back, for the direct call and for the tick alike.
        new SceneObject("Flags").AddComponent<FeatureFlagsController>(f =>
            f._defaultFeatureFlagsConfig = new FeatureFlagsConfig { _featureFlagStates = [new FeatureFlagState(FeatureFlagType.WeeklyEvents, false)] });

        Assert.False(weekly.ResetStateIfNeeded());
        _game!.StepSeconds(1.5);

        Assert.Same(old, Week);
        Assert.Equal(5, Week.currentLevel);
    }

    [Fact]
    public void A_configuration_without_themes_starts_no_week_and_reports_it()
    {
        var weekly = Start("2026-03-03T10:00", config: new WeeklyEventsConfig());
        var log = RecordingLogger.Register();

        Assert.False(weekly.ResetStateIfNeeded());

        Assert.Equal(DateTime.MinValue, Week.startDate);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no theme"));
    }

    /// <summary>
    /// The game is created in Start and not with the test class, so it can still be null here.
    /// </summary>
    public void Dispose() => _game?.Dispose();
}
