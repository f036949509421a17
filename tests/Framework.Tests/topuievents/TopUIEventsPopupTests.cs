/*
 * Checks what the event popup shows and when it refuses to open. StartWith seeds the given events
 * and actions, builds the views and waits until the event runs; most tests then call
 * Popup.Initialize, which returns an error code instead of throwing. The tooltip test goes through
 * Popups.ShowPopup instead, because the tooltip appears only once the popup is shown. The last
 * test needs no event at all and checks how a single row words its range.
 */
using Engine.Core;
using Engine.UI;
using Quorvanta.TopUIEvents.Runtime;
using static Quorvanta.UI.Runtime.InitializablePopupControllerBase;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsPopupTests : TopUIEventsViewTest
{
    /// <summary>
    /// Builds seven merge actions, m1 to m7, each matching exactly its own number, so a row's text
    /// tells which action it came from.
    /// </summary>
    private static readonly string MergeOperations = string.Join(", ",
        Enumerable.Range(1, 7).Select(i => $$"""{"_uI": "m{{i}}", "c": "merge", "v": [{{i}}], "o": ["=="]}"""));

    /// <summary>"spring" scores merges (two operations) and spawns over five levels; the rewards of its last two levels are gems 1, then gems 2 and coins 5.</summary>
    private static string SpringEvents(string infoPanels = "[]", string description = "Earn {0} fast!") => $$"""
        [{"_uI": "spring", "n": "Spring Race", "ds": "{{description}}", "c": "bean", "cN": "Beans", "d": 72, "a": ["m3", "sp", "m6"], "m": [1, 2, 3],
          "p": [10, 20, 30, 40, 50], "hC": ["#C98B5B", "#F6D2A8"], "pb": "#E8A24A", "b": ["#FFF3E0", "#F6D9B5"], "bP": "pattern", "i": {{infoPanels}},
          "r": [{"i": ["coins"], "q": [1]}, {"i": ["coins"], "q": [2]}, {"i": ["coins"], "q": [3]}, {"i": ["gems"], "q": [1]}, {"i": ["gems", "coins"], "q": [2, 5]}]},
         {"_uI": "summer", "n": "Summer Race", "c": "bean", "d": 48, "a": ["sp"], "m": [2], "p": [4], "r": [{"i": ["gems"], "q": [1]}]}]
        """;

    /// <summary>
    /// Returns only when an event is running, so it cannot serve a test that needs none.
    /// </summary>
    private void StartWith(string events, string actions = Actions)
    {
        SeedDocument(actions: actions, events: events);
        StartFeature();
        BuildViews();
        StepUntilEventRuns();
    }

    /// <summary>
    /// Leaves out children already marked for destruction, which can still sit under the root until
    /// the engine removes them.
    /// </summary>
    private List<TopUIEventInstructionPanel> InstructionPanels() =>
        Popup._infoPanelsRoot!.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetComponent<TopUIEventInstructionPanel>()!).ToList();

    /// <summary>
    /// The description's {0} is filled with the event's currency name, "Beans", and the two
    /// gradient images take the two background colours in order.
    /// </summary>
    [Fact]
    public void The_popup_shows_the_event_in_its_colours_with_the_description_naming_the_currency()
    {
        StartWith(SpringEvents());

        Assert.Equal(PopupInitializationError.None, Popup.Initialize());

        Assert.Equal(Color.FromHex("#C98B5B"), Popup._frame!.Color);
        Assert.Equal("Spring Race", Popup._header!._titleText[0].Text);
        Assert.Equal("Earn Beans fast!", Popup._eventDescriptionText!.Text);
        Assert.All(Popup._backgroundImages, image => Assert.Equal("pattern", image.Sprite!.Name));
        Assert.Equal([Color.FromHex("#FFF3E0"), Color.FromHex("#F6D9B5")], Popup._backgroundGradientImages.Select(i => i.Color));
        Assert.Equal("0/10", Popup._progressBar!._eventProgressText!.Text);
    }

    /// <summary>
    /// An empty list means one panel per category of the event's own actions: m3 and m6 share
    /// "merge", sp gives "spawn". A list that is not empty picks the panels instead. The merge
    /// panel has one height when it stands alone and another beside a second panel, so the layout
    /// depends on the number of panels.
    /// </summary>
    [Theory]
    [InlineData("[]", new[] { "merge", "spawn" }, new[] { MergeForTwoPanelsHeight, 200f })]
    [InlineData("""["spawn"]""", new[] { "spawn" }, new[] { 200f })]
    [InlineData("""["merge"]""", new[] { "merge" }, new[] { MergePanelHeight })]
    public void One_instruction_panel_shows_per_explained_category_in_the_layout_made_for_their_number(string infoPanels, string[] expected, float[] heights)
    {
        StartWith(SpringEvents(infoPanels));

        Assert.Equal(PopupInitializationError.None, Popup.Initialize());

        var panels = InstructionPanels();
        Assert.Equal(expected, panels.Select(p => p.InstructionId));
        Assert.Equal(heights, panels.Select(p => UIRect.Of(p.SceneObject).SizeDelta.Y));
        Assert.All(panels, p => Assert.Equal(Color.FromHex("#E8A24A"), p._centerArrow!.Color));
    }

    /// <summary>
    /// Ids are compared exactly: "Merge" fails although "merge" has a template, and a path that
    /// would lead back to the merge template is refused too. The reason goes to the log, while the
    /// caller gets only MissingAssets.
    /// </summary>
    [Theory]
    [InlineData("""["order"]""", "Failed to load info panel prefab: order")]
    [InlineData("""["dance"]""", "Failed to load info panel prefab: dance")]
    [InlineData("""["Merge"]""", "Failed to load info panel prefab: Merge")]
    [InlineData("""["../InstructionPanels/merge"]""", "Failed to load info panel prefab: ../InstructionPanels/merge")]
    public void A_panel_id_that_is_not_a_valid_category_with_a_template_counts_as_missing_assets(string infoPanels, string failure)
    {
        StartWith(SpringEvents(infoPanels));

        Assert.Equal(PopupInitializationError.MissingAssets, Popup.Initialize());

        Assert.Contains(Log.Exceptions, e => e is TopUIEventsPopupException && e.Message == failure);
    }

    [Fact]
    public void A_category_with_more_operations_than_fit_shows_five_rows_then_etc()
    {
        // The replaced text must match SpringEvents character for character; otherwise Replace
        // changes nothing and the event keeps its original actions. Seven multipliers are given to
        // pair with the seven actions.
        StartWith(SpringEvents().Replace("\"a\": [\"m3\", \"sp\", \"m6\"], \"m\": [1, 2, 3]", "\"a\": [\"m1\", \"m2\", \"m3\", \"m4\", \"m5\", \"m6\", \"m7\"], \"m\": [1, 1, 1, 1, 1, 1, 1]"),
            actions: "[" + MergeOperations + "]");

        Assert.Equal(PopupInitializationError.None, Popup.Initialize());

        var panel = Assert.Single(InstructionPanels());
        // Rows follow the order of the event's actions, so m6 and m7 are the ones cut off.
        Assert.Equal(["1", "2", "3", "4", "5"], panel.Rows.Select(r => r._actionOperationText!.Text));
        Assert.True(panel._maxActionsOverflowText!.SceneObject.ActiveSelf);
        Assert.Equal("etc...", panel._maxActionsOverflowText.Text);
        // The overflow text has to be the last child, or it would stand among the rows.
        Assert.Same(panel._maxActionsOverflowText.SceneObject, panel._actionOperationInfoRowsContainer!.SceneObject.Children[^1]);
    }

    /// <summary>
    /// The last two levels give gems 1, then gems 2 and coins 5, which group to gems 3 and coins 5;
    /// the coins of the first three levels are not counted. The tooltip is still there after 3.5
    /// seconds and gone after 4.7, which leaves room for the time the popup takes to appear.
    /// </summary>
    [Fact]
    public void Once_shown_the_popup_shows_the_grouped_rewards_of_the_last_levels_for_four_seconds()
    {
        StartWith(SpringEvents());
        Popups.ShowPopup(Popup, true);
        Game.StepSeconds(0.5);

        var tooltip = Popup.MajorRewardsTooltip!;
        Assert.Equal([("gems", 3), ("coins", 5)], tooltip.RewardViews.Select(v => (v.ItemId, v.Quantity)));
        Game.StepSeconds(3);
        Assert.False(tooltip.IsDestroyed);
        Game.StepSeconds(1.2);
        Assert.True(tooltip.IsDestroyed);
        Assert.Null(Popup.MajorRewardsTooltip);
    }

    /// <summary>
    /// Finding the same panel object after the second Initialize proves that the view was not
    /// rebuilt, while 4/10 proves that the bar read the new points.
    /// </summary>
    [Fact]
    public void Reopening_for_the_same_event_keeps_the_view_and_refreshes_only_the_bar()
    {
        StartWith(SpringEvents());
        Popup.Initialize();
        var panel = InstructionPanels()[0];

        // The action m3 matches the value 3 and has multiplier 1, so an amount of 4 gives 4
        // points.
        Controller.RecordEventAction("merge", 3, 4);
        Assert.Equal(PopupInitializationError.None, Popup.Initialize());

        Assert.Same(panel, InstructionPanels()[0]);
        Assert.Equal("4/10", Popup._progressBar!._eventProgressText!.Text);
    }

    /// <summary>
    /// The schedule starts three hours later, so StartWith is not used here: it would wait for an
    /// event to run.
    /// </summary>
    [Fact]
    public void Without_a_running_event_the_popup_is_inactive()
    {
        SeedDocument(Start.AddHours(3), events: SpringEvents());
        StartFeature();
        BuildViews();

        Assert.Equal(PopupInitializationError.Inactive, Popup.Initialize());
    }

    /// <summary>
    /// Covers the four shapes of a range: a single value, closed on both sides, open below and open
    /// above.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "5")]
    [InlineData(3, 5, "3-5")]
    [InlineData(int.MinValue, 4, "<=4")]
    [InlineData(10, int.MaxValue, ">=10")]
    public void A_row_writes_the_range_of_its_operation(int min, int max, string expected)
    {
        // Turns the range into operators, and the order of the arms matters. Equal bounds come
        // first. The open ends come before the general arm, where max + 1 would overflow for
        // int.MaxValue. A range of 3 to 5 becomes ">= 3" and "< 6", so the row must turn the
        // exclusive 6 back into 5.
        var (operators, values) = (min, max) switch
        {
            _ when min == max => (new[] { "==" }, new[] { min }),
            (int.MinValue, _) => (["<="], [max]),
            (_, int.MaxValue) => ([">="], [min]),
            _ => (new[] { ">=", "<" }, new[] { min, max + 1 }),
        };
        // Localized text is switched off so that the expected strings can be compared as plain
        // text.
        var row = new SceneObject("Row").AddComponent<ActionOperationInfoRow>(r => r._useLocalizedString = false);

        Assert.Equal(expected, row.FormatActionOperationText(new EventActionOperation("a", "merge", 2, values, operators)));
    }
}
