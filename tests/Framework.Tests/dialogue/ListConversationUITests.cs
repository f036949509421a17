/*
 * Drives the chat popup through a headless game and checks what a player would see: typing delays,
 * continue buttons, the bubble limit, sides, choices, skipping and closing. Most tests build a
 * StoryTestbed, set delays or limits on its view, and then call Show and Continue, which step
 * frames until the popup or the button is ready. Delays are read from game time, so a test steps
 * to just before and just after the expected moment. Settings on the view have to be in place
 * before Show, since the first line starts with it.
 */
using Engine.Core;
using Engine.Dialogue;
using Framework.Tests.Support;
using Quorvanta.Dialogue.Runtime;
using Side = Quorvanta.Dialogue.Runtime.ListConversationUISubtitlePanel.SideOrientation;

namespace Framework.Tests.Dialogue;

public sealed class ListConversationUITests : HeadlessFrameworkTest
{
    private StoryTestbed Story() => new StoryTestbed(Game).Available();

    private void Show(StoryTestbed story, string title, bool full = false)
    {
        // The title has to be configured first, because a popup without a conversation cannot be
        // shown.
        story.Popup.Configure(title, full);
        story.Popups.ShowPopupIfNotEnqueued(story.Popup, true);
        Game.StepUntil(() => story.Popups.CurrentlyShownPopup == story.Popup);
    }

    /// <summary>
    /// Presses continue the given number of times, waiting before each press until the newest
    /// bubble's button is active, so it also works across typing delays. A last line has no button
    /// and the wait could not be met there, so a three-line conversation takes two presses at most.
    /// The frames at the end let the line after the last press begin.
    /// </summary>
    private void Continue(StoryTestbed story, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Game.StepUntil(() => story.View.ContinueButtonOfNewestBubble is { SceneObject.ActiveInHierarchy: true }, because: "the newest bubble offers continue");
            story.View.OnContinueConversation();
        }
        Game.StepFrames(2);
    }

    /// <summary>
    /// By length, the delay is the larger of the minimum and length / pace, plus the extra seconds:
    /// 45 / 30 = 1.5 is raised to 2 and gives 2.5, while 45 / 10 = 4.5 stands and gives 5.
    /// Otherwise only the extra seconds count, here 0.75.
    /// </summary>
    [Theory]
    [InlineData(45, true, 2f, 30f, 0.5f, 2.5f)]
    [InlineData(45, true, 2f, 10f, 0.5f, 5f)]
    [InlineData(10, true, 2f, 30f, 0f, 2f)]
    [InlineData(45, false, 2f, 30f, 0.75f, 0.75f)]
    public void A_typing_delay_follows_the_text_length_and_the_runner_pace(int length, bool byLength, float min, float cps, float extra, float expected)
    {
        var settings = new ListConversationUI.PreDelaySettings { basedOnTextLength = byLength, additionalSeconds = extra };
        var pace = new DisplaySettings { MinSubtitleSeconds = min, SubtitleCharsPerSecond = cps };
        Assert.Equal(expected, settings.GetDelayDuration(new string('a', length), pace), 3);
    }

    [Fact]
    public void A_line_shows_after_its_typing_delay_with_the_indicator_meanwhile()
    {
        var story = Story();
        story.View.npcPreDelaySettings.additionalSeconds = 2.5f;
        Show(story, "s.1");

        Assert.Empty(story.Bubbles());
        Assert.True(story.View.npcPreDelaySettings.preDelayIcon!.ActiveSelf);
        // The two steps bracket the 2.5 second delay: nothing at 2.4, the bubble at 2.6.
        Game.StepSeconds(2.4);
        Assert.Empty(story.Bubbles());
        Game.StepSeconds(0.2);
        Assert.Equal(["s.1 line 1"], story.Bubbles());
        Assert.False(story.View.npcPreDelaySettings.preDelayIcon.ActiveSelf);
    }

    [Fact]
    public void While_the_next_line_types_no_continue_shows_on_the_line_before()
    {
        var story = Story();
        // Only the player's lines are delayed, so Mira's first line shows at once and the wait
        // falls on the second.
        story.View.pcPreDelaySettings.additionalSeconds = 1f;
        Show(story, "s.1");
        Continue(story, 1);

        var first = story.View.InstantiatedMessages[0].GetComponent<ListConversationUISubtitlePanel>()!;
        Assert.False(first.ContinueButton!.SceneObject.ActiveSelf);
        Assert.True(story.View.IsInPreDelay);
        Game.StepSeconds(1.1);
        Assert.Equal(2, story.Bubbles().Count);
        Assert.True(story.View.ContinueButtonOfNewestBubble!.SceneObject.ActiveSelf);
        Assert.False(first.ContinueButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_three_kept_a_fourth_line_drops_the_oldest_bubble_and_record()
    {
        var story = Story();
        story.AddConversation(9, "long", StoryTestbed.MiraId, StoryTestbed.PlayerId, StoryTestbed.MiraId, StoryTestbed.PlayerId, StoryTestbed.MiraId);
        story.View.maxMessages = 3;
        Show(story, "long");
        Continue(story, 3);

        Assert.Equal(["long line 2", "long line 3", "long line 4"], story.Bubbles());
        Assert.Equal([2, 3, 4], story.View.Records.Select(r => r.entryID));
    }

    [Fact]
    public void A_conversation_shown_in_full_records_every_line_once_in_order_whatever_each_line_types()
    {
        var story = Story();
        story.AddConversation(9, "mixed", StoryTestbed.MiraId, StoryTestbed.PlayerId, StoryTestbed.MiraId);
        story.View.npcPreDelaySettings.additionalSeconds = 2f;
        story.View.pcPreDelaySettings.additionalSeconds = 0.5f;
        Show(story, "mixed", full: true);

        // The records are complete before any bubble appears, so their order cannot depend on
        // which delay ends first.
        Assert.Equal([1, 2, 3], story.View.Records.Select(r => r.entryID));
        Game.StepSeconds(1);
        Assert.Empty(story.Bubbles());
        Game.StepSeconds(1.2);
        // All three are up after 2.2 seconds, although the delays add up to 2 + 0.5 + 2 = 4.5, so
        // they run side by side and not one after another.
        Assert.Equal(["mixed line 1", "mixed line 2", "mixed line 3"], story.Bubbles());
    }

    [Fact]
    public void Sides_alternate_between_speakers_and_the_narrator_takes_no_part()
    {
        var story = Story();
        story.AddConversation(9, "sides", StoryTestbed.ContextId, StoryTestbed.MiraId, StoryTestbed.MiraId, StoryTestbed.PlayerId,
            StoryTestbed.ContextId, StoryTestbed.TheoId);
        Show(story, "sides");
        Continue(story, 5);

        // A side changes only when the speaker differs from the last one who was not the narrator.
        // Mira keeps Left for both her lines, the player gets Right, and Theo returns to Left; had
        // the narrator's Left bubble before him counted, he would be on the Right.
        Assert.Equal([Side.Left, Side.Left, Side.Left, Side.Right, Side.Left, Side.Left], Enumerable.Range(0, 6).Select(story.SideOf));
    }

    [Fact]
    public void Appending_keeps_the_earlier_bubbles_and_adds_the_new_ones_below()
    {
        var story = Story();
        Show(story, "s.1");
        Continue(story, 2);
        // Bubbles() builds a new list on each call, so this copy does not change when the append
        // adds to the chat.
        var before = story.Bubbles();

        Game.Run(story.Popup.AppendConversation("s.2", false));
        Game.StepFrames(2);

        Assert.Equal(before.Concat(["s.2 line 1"]), story.Bubbles());
        Assert.Equal("s.2", story.Runner.LastConversationStarted);
    }

    [Fact]
    public void Choices_offered_while_a_line_types_wait_for_it_ten_seconds_at_most()
    {
        var story = Story();
        var choose = new Conversation(9, "choose") { ActorId = StoryTestbed.MiraId, ConversantId = StoryTestbed.PlayerId };
        choose.AddEntry(new DialogueEntry(9, 0) { OutgoingLinks = [new Link(9, 1)] });
        choose.AddEntry(new DialogueEntry(9, 1) { ActorId = StoryTestbed.MiraId, Text = "Tea or coffee?", OutgoingLinks = [new Link(9, 2), new Link(9, 3)] });
        choose.AddEntry(new DialogueEntry(9, 2) { ActorId = StoryTestbed.PlayerId, Text = "Tea" });
        choose.AddEntry(new DialogueEntry(9, 3) { ActorId = StoryTestbed.PlayerId, Text = "Coffee" });
        story.Database.AddConversation(choose);
        var menu = new SceneObject("Menu").AddComponent<ResponseMenuPanel>();
        menu.SceneObject.SetActive(false);
        story.View.ResponseMenu = menu;
        // Far longer than the ten second limit, so the menu opening at 10.1 seconds can only come
        // from the limit and not from the line having finished.
        story.View.npcPreDelaySettings.additionalSeconds = 30f;
        Show(story, "choose");

        Game.StepSeconds(9.5);
        Assert.False(menu.IsOpen);
        Game.StepSeconds(0.6);
        Assert.True(menu.IsOpen);
        Assert.Equal(2, menu.Buttons.Count);
    }

    [Fact]
    public void Skipping_a_conversation_that_never_ends_stops_after_a_thousand_continues()
    {
        var story = Story();
        var loop = new Conversation(9, "loop") { ActorId = StoryTestbed.MiraId, ConversantId = StoryTestbed.PlayerId };
        loop.AddEntry(new DialogueEntry(9, 0) { OutgoingLinks = [new Link(9, 1)] });
        // The entry links back to itself, so there is always a next line and only the guard ends
        // the skipping.
        loop.AddEntry(new DialogueEntry(9, 1) { ActorId = StoryTestbed.MiraId, Text = "Again?", OutgoingLinks = [new Link(9, 1)] });
        story.Database.AddConversation(loop);
        Show(story, "loop");

        story.Popup.SkipToEndOfConversation();

        Assert.Single(Logged(LogLevel.Error, "Guard hit 1000 iterations for conversation loop"));
    }

    [Fact]
    public void The_last_line_offers_no_continue()
    {
        var story = Story();
        Show(story, "s.1");
        Continue(story, 2);

        var last = story.View.InstantiatedMessages[^1].GetComponent<ListConversationUISubtitlePanel>()!;
        // The button is null here, not merely inactive as it is on an earlier bubble, so code that
        // reads it has to allow for null.
        Assert.Null(last.ContinueButton);
        // Reaching the last line does not end the conversation; it stays active until something
        // closes it.
        Assert.True(story.Runner.IsConversationActive);
    }

    [Fact]
    public void Closing_runs_the_conversation_out_and_leaves_the_queue()
    {
        var story = Story();
        Show(story, "s.1");

        story.Popup.ClosePopup();

        Assert.False(story.Runner.IsConversationActive);
        Assert.Null(story.Popups.CurrentlyShownPopup);
        Assert.Null(story.Popup.ConversationName);
    }

    [Fact]
    public void Showing_without_a_conversation_logs_and_starts_nothing()
    {
        var story = Story();
        Assert.False(story.Popup.CanShowPopup());
        story.Popup.ShowPopup();
        Assert.Single(Logged(LogLevel.Error, "No conversation name set for ConversationRunnerWrapperPopup."));
        Assert.False(story.Runner.IsConversationActive);
    }

    [Fact]
    public void An_actor_colour_that_is_not_a_colour_is_reported_and_the_other_one_applies()
    {
        var story = Story();
        var fields = new Dictionary<string, string> { ["MainColorHexString"] = "mauve", ["AccentColorHexString"] = "#FFD0DF" };
        var db = story.Database;
        var painted = new Actor(7, "Painted") { Fields = fields };
        db.AddActor(painted);
        // The panel is made straight from the prefab, without a popup. The testbed is still
        // needed, because its database holds the actor that is looked up by name.
        var panel = SceneObject.Instantiate(StoryTestbed.BubblePrefab()).GetComponent<ListConversationUISubtitlePanel>()!;
        var accent = new SceneObject("Accent").AddComponent<Engine.UI.Image>();
        panel._secondaryActorColorElements = [accent];
        panel.PortraitImage = new SceneObject("Face").AddComponent<Engine.UI.Image>();

        // A null portrait must not keep the colours from being applied, and the unreadable main
        // colour must not stop the accent one.
        panel.SetActorPortraitSprite("Painted", null);

        Assert.Single(Logged(LogLevel.Warning, "Failed to parse color string mauve for actor Painted in field MainColorHexString"));
        Assert.Equal(Color.FromHex("#FFD0DF"), accent.Color);
    }
}
