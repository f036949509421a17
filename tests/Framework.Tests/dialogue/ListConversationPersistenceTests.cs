/*
 * Checks how the chat view carries its shown lines across a save, as one text in the runner's
 * variables: a count, then a conversation id and an entry id for each line. The first two tests
 * call the formatter and the parser directly. The others start from ShowingThreeLines, which
 * brings up a real popup, and then save, replace or apply the stored text and compare the bubbles,
 * the records and the runner's current entry.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Dialogue.Runtime;
using Record = Quorvanta.Dialogue.Runtime.ListConversationUI.DialogueEntryRecord;

namespace Framework.Tests.Dialogue;

public sealed class ListConversationPersistenceTests : HeadlessFrameworkTest
{
    [Fact]
    public void Three_lines_of_conversation_seven_are_written_with_their_count_first()
    {
        Assert.Equal("3;7;2;7;3;7;5;", ListConversationUI.FormatRecords([new(7, 2), new(7, 3), new(7, 5)]));
        Assert.Equal("0;", ListConversationUI.FormatRecords([]));
    }

    /// <summary>
    /// The leading number is checked against the pairs that follow. In "3;5;1;5;2;" only (5, 1) and
    /// (5, 2) are present, so both are kept but the result is false; in "2;5;1;x;2;" the unreadable
    /// second pair is left out.
    /// </summary>
    [Theory]
    [InlineData("2;5;1;5;2;", true, 2)]
    [InlineData("3;5;1;5;2;", false, 2)]
    [InlineData("2;5;1;x;2;", false, 1)]
    [InlineData("two;5;1;", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("-1;", false, 0)]
    public void Reading_takes_at_most_the_pairs_present_and_tells_a_malformed_value(string value, bool wellFormed, int pairs)
    {
        var read = new List<Record>();
        Assert.Equal(wellFormed, ListConversationUI.TryParseRecords(value, read));
        Assert.Equal(pairs, read.Count);
    }

    private StoryTestbed ShowingThreeLines()
    {
        var story = new StoryTestbed(Game).Available();
        // Four lines with two continues leave the third bubble newest, with one line of the
        // conversation still unsaid.
        story.AddConversation(9, "long", StoryTestbed.MiraId, StoryTestbed.PlayerId, StoryTestbed.MiraId, StoryTestbed.PlayerId);
        story.View.dontLoadConversationInScenes = [];
        story.Popup.Configure("long", false);
        story.Popups.ShowPopup(story.Popup, true);
        Game.StepUntil(() => story.View.InstantiatedMessages.Count == 1);
        for (var i = 0; i < 2; i++)
        {
            story.View.OnContinueConversation();
            Game.StepFrames(2);
        }
        return story;
    }

    [Fact]
    public void A_list_written_to_the_variables_is_rebuilt_at_its_last_line()
    {
        var story = ShowingThreeLines();
        story.View.SaveConversation();
        Assert.Equal("3;9;1;9;2;9;3;", story.Runner.Variables.Get(ListConversationUI.RecordsVariable));

        story.View.ClearContent();
        story.View.OnApplyPersistentData();

        Assert.Equal(["long line 1", "long line 2", "long line 3"], story.Bubbles());
        Assert.Equal([1, 2, 3], story.View.Records.Select(r => r.entryID));
        Assert.Equal(3, story.Runner.CurrentState!.Subtitle.Entry.Id);
        // Restoring must leave the entry in the shared database as it was, with its Sequence still
        // empty.
        Assert.Equal("", story.Database.GetConversation("long")!.GetEntry(3)!.Sequence);
    }

    [Fact]
    public void A_malformed_saved_value_is_reported_and_the_pairs_present_are_restored()
    {
        var story = ShowingThreeLines();
        story.Runner.Variables.Set(ListConversationUI.RecordsVariable, "4;9;1;9;2;oops");

        // The three bubbles are still up here, so finding two afterwards also shows that applying
        // replaces the list instead of adding to it.
        story.View.OnApplyPersistentData();

        Assert.Single(Logged(LogLevel.Warning, "the saved records \"4;9;1;9;2;oops\" are malformed; 2 of them are restored"));
        Assert.Equal(["long line 1", "long line 2"], story.Bubbles());
        Assert.Equal(2, story.Runner.CurrentState!.Subtitle.Entry.Id);
    }

    [Fact]
    public void In_an_excluded_scene_nothing_is_written()
    {
        var story = ShowingThreeLines();
        story.View.dontLoadConversationInScenes = [SceneManager.ActiveScene.BuildIndex];
        story.View.RecordCurrentScene(SceneManager.ActiveScene);

        story.View.SaveConversation();

        Assert.False(story.Runner.Variables.Exists(ListConversationUI.RecordsVariable));
    }
}
