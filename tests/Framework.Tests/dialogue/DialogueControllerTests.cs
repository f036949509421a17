/*
 * Drives DialogueController through a StoryTestbed, which holds the controller, its state, a
 * scripted price calculator, the inventory, the popups and the conversation runner. An unlock
 * raises a story's current conversation number and draws the price and reward of the next one.
 * Playback queues a popup for the current conversation and records it as viewed. Unlock runs an
 * unlock to its end, while work that nobody awaits needs Game to step frames before its effects
 * can be checked.
 */
using System.Text.Json;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.Dialogue;

public sealed class DialogueControllerTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Calls Available so that a test starts with the feature open. Tests of start-up or of the
    /// level gate build the testbed themselves, because they must act before that call.
    /// </summary>
    private StoryTestbed Open(int conversations = 3, int level = 5) => new StoryTestbed(Game, conversations, level).Available();

    /// <summary>
    /// Gives the controller's own answer: true when a conversation was unlocked, false when the
    /// story is complete or the feature is closed.
    /// </summary>
    private bool Unlock(StoryTestbed story, bool claim = false) => Game.Run(story.Controller.UnlockNextConversationForStory("s", claim));

    [Fact]
    public void A_story_of_three_is_completed_after_three_unlocks_and_a_fourth_changes_nothing()
    {
        var story = Open();
        var progressed = new List<string>();
        DialogueController.OnStoryProgressedEvent += progressed.Add;

        Assert.False(story.Controller.IsStoryStarted("s"));
        Assert.True(Unlock(story));
        Assert.True(story.Controller.IsStoryStarted("s"));
        Assert.True(Unlock(story));
        // After two of three unlocks a next conversation remains, so it has a price. After the
        // third, both price and reward are null.
        Assert.NotNull(story.State.GetNextConversationUnlockCost("s"));
        Assert.True(Unlock(story));

        Assert.True(story.Controller.IsStoryCompleted("s"));
        Assert.Null(story.State.GetNextConversationUnlockCost("s"));
        Assert.Null(story.State.GetNextConversationUnlockReward("s"));
        // The refused fourth unlock leaves the number at 3 and raises no event, hence three
        // entries in the list.
        Assert.False(Unlock(story));
        Assert.Equal(3, story.State.GetCurrentConversationNumber("s"));
        Assert.Equal(["s", "s", "s"], progressed);
        // A completed story has no price, and that counts as not affordable rather than as free.
        Assert.False(story.Controller.CanAffordToUnlockNextConversation("s"));
    }

    [Fact]
    public void The_price_is_drawn_once_for_the_current_number_and_every_unlock_draws_a_fresh_one()
    {
        var story = Open();
        // This unlock already draws and stores the next price. Clearing the call list afterwards
        // leaves only the draws caused by the queries below.
        Unlock(story);
        story.Calculator.CostCalls.Clear();

        var first = story.Controller.GetNextConversationUnlockCost("s");
        var again = story.Controller.GetNextConversationUnlockCost("s");
        Assert.Same(first, again);
        Assert.Empty(story.Calculator.CostCalls);

        // Without a stored price the query has to draw again. The calculator is given the current
        // number, 1, not the number of the conversation to be unlocked.
        story.State.UnsetNextConversationUnlockCost("s");
        var drawn = story.Controller.GetNextConversationUnlockCost("s");
        Assert.Equal([("s", 1)], story.Calculator.CostCalls);

        Unlock(story);
        // The number is now 2, and so is the argument of the last draw. The price differs from the
        // earlier one, so the stored value was replaced.
        Assert.Equal(("s", 2), story.Calculator.CostCalls[^1]);
        Assert.NotEqual(drawn![0].Quantity, story.Controller.GetNextConversationUnlockCost("s")![0].Quantity);
    }

    [Fact]
    public void Unlocking_with_the_reward_claim_grants_the_stored_reward_and_saves_the_record()
    {
        var story = Open();
        Unlock(story);
        // Read before the second unlock, because that unlock pays out this reward and then stores
        // the one for the following conversation.
        var reward = story.Controller.GetNextConversationUnlockReward("s")!;

        Assert.True(Unlock(story, claim: true));

        Assert.Equal(reward[0].Quantity, story.Inventory.Owned["gems"]);
        var saved = new StateReference<DialogueStateDto>(DialogueController.StateKey, () => story.State).LoadOrMigrateState();
        Assert.Equal(2, saved.GetCurrentConversationNumber("s"));
        Assert.NotNull(saved.GetNextConversationUnlockCost("s"));
    }

    [Fact]
    public void Below_its_level_the_feature_answers_nothing_and_unlocks_nothing()
    {
        // Available is not called yet, since at level 0 the feature stays closed; a few frames
        // give it the chance to open wrongly.
        var story = new StoryTestbed(Game, level: 0);
        Game.StepFrames(5);

        Assert.False(story.Controller.IsFeatureAvailable);
        Assert.False(Unlock(story));
        Assert.Null(story.Controller.GetNextConversationUnlockCost("s"));
        story.Controller.PlayNextConversationForStory("s", true);
        Assert.Empty(story.Popups.PopupQueue);

        // Raising the level on the same testbed is enough, so the gate is not settled once at
        // start-up.
        story.Level.Level = 1;
        story.Available();
        Assert.True(Unlock(story));
    }

    [Fact]
    public void Playback_shows_a_new_conversation_line_by_line_and_a_seen_one_in_full()
    {
        var story = Open();
        // With nothing unlocked, playback logs an exception instead of throwing it and queues no
        // popup.
        story.Controller.PlayNextConversationForStory("s", false);
        Assert.Single(Log.Exceptions, e => e.Message == "Player has not unlocked story s yet; current conversation number is 0.");
        Assert.Empty(story.Popups.PopupQueue);

        Unlock(story);
        // The name is the story id, a dot and the current number. Playback alone marks the
        // conversation as viewed, before any frame has been stepped.
        story.Controller.PlayNextConversationForStory("s", false);
        Assert.Equal("s.1", story.Popup.ConversationName);
        Assert.False(story.Popup.ShowFullConversationImmediately);
        Assert.Equal(1, story.State.GetHighestViewedConversationNumber("s"));
        Assert.True(story.Controller.HasViewedConversationInStory("s", 1));

        // Empties the queue so that the next popup comes from the second call. The highest viewed
        // number now equals the current one, which is why it shows in full.
        story.Popups.ClearPopupQueue();
        story.Controller.PlayNextConversationForStory("s", false);
        Assert.True(story.Popup.ShowFullConversationImmediately);
    }

    [Fact]
    public void A_completed_story_whose_last_conversation_was_seen_replays_it_only_when_asked()
    {
        // With a single conversation one unlock completes the story. The viewed number is set by
        // hand so that no popup is left in the queue.
        var story = Open(conversations: 1);
        Unlock(story);
        story.State.SetHighestViewedConversationNumber("s", 1);

        story.Controller.PlayNextConversationForStory("s", false);
        Assert.Empty(story.Popups.PopupQueue);

        story.Controller.PlayNextConversationForStory("s", true);
        Assert.Single(story.Popups.PopupQueue);
        Assert.True(story.Popup.ShowFullConversationImmediately);
    }

    [Fact]
    public void A_second_conversation_is_appended_to_the_chat_that_shows()
    {
        var story = Open();
        Unlock(story);
        story.Controller.PlayNextConversationForStory("s", false);
        // Waits until the popup is showing and gives it two more frames, so the bubbles are not
        // read before the first conversation has begun.
        Game.StepUntil(() => story.Popups.CurrentlyShownPopup == story.Popup);
        Game.StepFrames(2);
        var before = story.Bubbles();

        Unlock(story);
        story.Controller.PlayNextConversationForStory("s", false);
        // The second conversation starts in the runner while the first popup stays up, so the
        // runner is what to wait for.
        Game.StepUntil(() => story.Runner.LastConversationStarted == "s.2");
        Game.StepFrames(2);

        // The earlier bubbles must still open the list unchanged; a cleared or rebuilt chat would
        // fail here or on the popup identity below.
        Assert.Equal(before, story.Bubbles().Take(before.Count));
        Assert.Contains("s.2 line 1", story.Bubbles());
        Assert.Same(story.Popup, story.Popups.CurrentlyShownPopup);
    }

    /// <summary>
    /// "main.3" splits into two parts and gives "main". One part or three parts give null.
    /// </summary>
    [Theory]
    [InlineData("main.3", "main")]
    [InlineData("main", null)]
    [InlineData("a.b.c", null)]
    public void A_story_id_is_read_only_from_a_title_of_two_parts(string title, string? storyId)
    {
        Assert.Equal(storyId, DialogueController.StoryIdOf(title));
        // The debug message must appear exactly once when the id is null, and not once when an id
        // was found.
        Assert.Equal(storyId == null, Logged(LogLevel.Debug, "Error parsing conversation name " + title).Count == 1);
    }

    [Fact]
    public void The_showing_conversation_names_its_story_and_whether_it_is_completed()
    {
        var story = Open(conversations: 2);
        // Nothing has been started yet. The check accepts any answer except "completed" together
        // with a story id.
        Assert.False(story.Controller.IsCurrentConversationRunnerConversationStoryCompleted(out var none) && none != null);
        Unlock(story);
        // Started directly in the runner, without a popup, so the story id can only come from the
        // title "s.1".
        story.Runner.StartConversation("s.1");

        Assert.Equal("s", story.Controller.GetCurrentConversationRunnerConversationStoryId());
        Assert.False(story.Controller.IsCurrentConversationRunnerConversationStoryCompleted(out var id));
        Assert.Equal("s", id);
        // "s.1" is still the conversation in the runner, yet the answer turns to completed: it
        // depends on the unlock count of the story, not on which part is showing.
        Unlock(story);
        Assert.True(story.Controller.IsCurrentConversationRunnerConversationStoryCompleted(out _));
    }

    [Fact]
    public void Start_up_draws_missing_prices_and_a_failing_price_list_does_not_keep_the_feature_closed()
    {
        var story = new StoryTestbed(Game);
        // Raising the numbers directly on the state skips the draw an unlock would make, leaving
        // both stories without a price for start-up to fill in.
        story.State.IncrementCurrentConversationNumber("s");
        story.State.IncrementCurrentConversationNumber("other");
        story.Database.AddConversation(new Engine.Dialogue.Conversation(50, "other.2"));
        // Has to be set before Available, because the prices are drawn while the feature opens.
        // The calculator fails for "other" only: its price stays null and the exception is logged,
        // while "s" still gets its 7.
        story.Calculator.Cost = (id, _) => id == "other" ? throw new InvalidOperationException("no cafe here") : [new("coins", 7)];
        story.Available();

        Assert.Equal(7, story.State.GetNextConversationUnlockCost("s")![0].Quantity);
        Assert.Null(story.State.GetNextConversationUnlockCost("other"));
        Assert.Contains(Log.Exceptions, e => e.Message == "no cafe here");
    }

    [Fact]
    public void An_unlock_started_without_awaiting_logs_its_failure()
    {
        var story = Open();
        // Set after Open, so the failure hits the draw made by the unlock and not the one at
        // start-up.
        story.Calculator.Cost = (_, _) => throw new InvalidOperationException("price list broke");

        // The caller gets nothing to await, so the frames below let the work run. Its failure is
        // logged twice, as the exception itself and as an error that names the story.
        story.Controller.StartUnlockingNextConversationForStory("s", false);
        Game.StepFrames(2);

        Assert.Contains(Log.Exceptions, e => e.Message == "price list broke");
        Assert.Single(Logged(LogLevel.Error, "unlocking the next conversation of story s failed"));
    }

    [Fact]
    public void The_record_uses_its_short_keys_and_reads_back()
    {
        var state = StateDtoWithDefault<DialogueStateDto>.Default;
        state.IncrementCurrentConversationNumber("main");
        state.SetHighestViewedConversationNumber("main", 1);
        state.SetNextConversationUnlockCost("main", [new("cash", 30)]);
        state.SetNextConversationUnlockReward("main", [new("xp", 25)]);

        var json = CloudCopyJson.Serialize(state);
        using var document = JsonDocument.Parse(json);
        // Compares the full sorted set of keys, so a renamed or an additional property fails
        // whatever order they are written in.
        Assert.Equal(["stc", "str", "stu", "stv", "version"], document.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // Reads through the same serializer that wrote the text, to show that the short keys lead
        // back to the right values.
        var copy = CloudCopyJson.Read<DialogueStateDto>(json)!;
        Assert.Equal(1, copy.GetCurrentConversationNumber("main"));
        Assert.Equal(30, copy.GetNextConversationUnlockCost("main")![0].Quantity);
        Assert.Equal("xp", copy.GetNextConversationUnlockReward("main")![0].InventoryIdentifier);
    }
}
