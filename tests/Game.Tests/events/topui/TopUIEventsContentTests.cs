/*
 * Checks the seeded event schedule and its content through a running board. The theory opens the
 * board at chosen instants and looks at the event that runs there. The second test walks the whole
 * schedule and then each event's rewards, sprites, texts and panels, using Window to build a
 * configuration without moving the clock. The last one covers the instruction panels by category.
 * Each test opens its own board and disposes it.
 */
using Brewnix.TopUIEvents;
using Engine.Localization;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Game.Tests.Events.TopUI;

/// <summary>The shipped "topUIEvents" seed, as the cloud publishes it and the game downloads it, against the game's content.</summary>
public sealed class TopUIEventsContentTests
{
    /// <summary>
    /// The origin of the 8-day rounds: 3 March 2026 is day 792 after it, and 792 = 99 × 8, so a new
    /// round begins that day.
    /// </summary>
    private static readonly DateTimeOffset FirstStart = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The state is set to Started by hand, so a configuration can be created for a window whatever
    /// the board's clock says.
    /// </summary>
    private static ScheduledItem Window(EventSchedule schedule) => new(TopUIEventsController.TOP_UI_EVENTS_SCHEDULABLE_FEATURE_ID, schedule.ScheduleIdentifier,
        ScheduleState.Started, ScheduleTimeType.Server, schedule.DateBasedScheduleConfig.StartDate, schedule.DateBasedScheduleConfig.EndDate, schedule.ScheduleMetadata);

    /// <summary>
    /// A null name means that only availability and the window are checked, not which event runs.
    /// For a named row, 27 February 2026 is day 788 = 98 × 8 + 4, and days 3 and 4 of a round
    /// belong to Bakery Blitz.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T00:00:00Z", "latte_race")]
    [InlineData("2025-03-03T12:00:00Z", null)]
    [InlineData("2026-02-27T09:00:00Z", "bakery_blitz")]
    [InlineData("2030-06-15T18:30:00Z", null)]
    // The loopback time server speaks the first NTP era, which ends in February 2036; the windows beyond are checked below.
    [InlineData("2036-01-31T23:59:59Z", null)]
    public void A_date_inside_the_seeded_years_runs_an_event_that_passes_the_checks(string instant, string? expectedEvent)
    {
        var now = DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture);
        using var board = TopUIEventsBoard.Open(now);

        Assert.Equal(Quorvanta.Features.Runtime.FeatureAvailability.Available, board.Controller.Availability);
        // Open returns only after a configuration has appeared and fails on its own time limit
        // otherwise, so this value is set here.
        var running = board.Controller.CurrentEventConfiguration!;
        // Both ends count as inside, which the first row needs: its instant is exactly the start
        // of the first window.
        Assert.InRange(now, running.StartDateTime, running.EndDateTime);
        if (expectedEvent != null) Assert.Equal(expectedEvent, running.EventData.EngineId);
    }

    [Fact]
    public void The_seed_runs_three_events_back_to_back_and_every_id_picture_panel_and_text_resolves()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.LatteRace);
        var data = board.Controller.ServerData;

        var windows = data.ScheduledEvents;
        Assert.Equal(FirstStart, windows[0].DateBasedScheduleConfig.StartDate);
        Assert.True(windows[^1].DateBasedScheduleConfig.EndDate >= new DateTimeOffset(2041, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // Each end must equal the next start, as a gap would leave players without an event and an
        // overlap would give two. With the checks on the first start and last end, this proves
        // unbroken cover from 2024 into 2041.
        for (var i = 1; i < windows.Count; i++) Assert.Equal(windows[i - 1].DateBasedScheduleConfig.EndDate, windows[i].DateBasedScheduleConfig.StartDate);

        Assert.Equal(6, data.CachedEventActions.Count);
        Assert.Equal(["latte_race", "bakery_blitz", "order_frenzy"], data.CachedEvents.Select(e => e!.EngineId));
        var validator = TopUIEventsFeatureInitializer.ActionCategoryValidator;
        Assert.All(data.CachedEventActions, action => Assert.True(validator.IsValidCategory(action!.ActionCategory), action.ActionCategory));
        foreach (var eventData in data.CachedEvents.Select(e => e!))
        {
            // One window per event is enough, since the content checked below belongs to the event
            // and not to the window. First also fails the test if an event is never scheduled.
            var configuration = RuntimeEventConfiguration.Create(data, Window(windows.First(w => w.EventId == eventData.EngineId)));
            Assert.NotNull(configuration);
            Assert.InRange(eventData.DurationHours, 48, 72);
            Assert.Equal(6, eventData.LevelPointRequirements!.Count);
            // Comparing the list with its sorted copy proves that requirements never fall from one
            // level to the next; equal neighbours would pass.
            Assert.Equal(eventData.LevelPointRequirements.Order(), eventData.LevelPointRequirements);
            Assert.All(eventData.Rewards!.SelectMany(r => r!.RewardIds!), id => Assert.True(InventoryRegistrar.IsValidIdentifier(id!), id));

            Assert.NotNull(TopUIEventsResourceLoader.LoadSpriteForEvent(eventData.CurrencyId));
            // The background pattern is optional, so only an id that is given has to resolve.
            if (!string.IsNullOrEmpty(eventData.BackgroundPatternId)) Assert.NotNull(TopUIEventsResourceLoader.LoadSpriteForEvent(eventData.BackgroundPatternId));
            Assert.StartsWith(TopUIEventsPopupLook.TopArtPrefix, eventData.HeaderTopSpriteId);
            Assert.StartsWith(TopUIEventsPopupLook.BottomArtPrefix, eventData.HeaderBottomSpriteId);
            Assert.NotNull(TopUIEventsResourceLoader.LoadSpriteForEvent(eventData.HeaderTopSpriteId));
            Assert.NotNull(TopUIEventsResourceLoader.LoadSpriteForEvent(eventData.HeaderBottomSpriteId));

            Assert.Contains("{0}", LocalizationManager.GetTranslation(TopUIEventsPopup.TERM_PREFIX + eventData.Description));
            Assert.True(LocalizationManager.HasTerm(TopUIEventsPopup.TERM_PREFIX + eventData.CurrencyName), eventData.CurrencyName);
            // An event may list its own info panels; an empty or missing list falls back to the
            // categories of its actions. The sorted comparison below lets such a list change the
            // order, but not add or drop a category.
            var explained = eventData.InfoPopupOverrides is { Count: > 0 } info ? info : configuration!.EventActionsByCategory.Keys.ToList();
            Assert.Equal(configuration!.EventActionsByCategory.Keys.Order(), explained.Order());
            foreach (var category in explained) Assert.NotNull(TopUIEventsResourceLoader.LoadInstructionsPanel(category, explained.Count));
        }
    }

    [Fact]
    public void Every_category_has_an_instruction_panel_whose_picture_and_texts_resolve()
    {
        // The board is not read below, but opening it starts the game in which the assets and
        // texts are looked up.
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.LatteRace);

        // Goes through the full category list, so a category that no seeded event uses is covered
        // too.
        foreach (var category in BrewnixTopUIEventActionCategory.ALL_CATEGORIES)
        {
            Assert.True(Engine.Assets.Assets.TryLoad<TopUIEventInstructionPanelTemplate>(TopUIEventsResourceLoader.INSTRUCTION_PANELS_PATH + category, out var panel), category);
            Assert.NotNull(TopUIEventsResourceLoader.LoadSpriteForEvent(panel!.picture));
            Assert.True(LocalizationManager.HasTerm(panel.titleTerm), panel.titleTerm);
            Assert.Contains("{0}", LocalizationManager.GetTranslation(panel.rowFormatTerm));
        }
    }
}
