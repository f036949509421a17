/*
 * Plays the story in the cafe's chat up to its continue line, the gate, and checks the two ways
 * past it: paying from the inventory or renovating the next cafe item. Each test sets up a state
 * in which the starting zone is finished, reads to the gate with ReadToTheGate, then runs the
 * unlock controller's async path against the view the gate shows. Whether a zone is open with
 * items left decides which view that is. The story's conversation number is the measure of
 * success: it moves on only when the unlock went through.
 */
using Brewnix.Cafe;
using Brewnix.State;
using Brewnix.Stories;
using Engine.Core;
using Quorvanta.Dialogue.Runtime;

namespace Game.Tests.Cafe;

public sealed class StoryGateTests
{
    /// <summary>
    /// Builds every item of the starting zone so that it has nothing left to renovate. With
    /// terraceOpen the terrace is open but empty and the gate offers its first item; without it no
    /// open zone has work left and the gate asks for payment.
    /// </summary>
    private static GameState MainDone(int zestcoin = 1000, int zestgold = 0, bool terraceOpen = false)
    {
        var state = CafeScene.FreshState(level: 6, zestcoin: zestcoin, zestgold: zestgold);
        state.cafeState!.cafeItems = CafeContent.MainItems.Select(id => new CafeInteriorDto { id = id }).ToList();
        if (terraceOpen) state.cafeState.unlockItems!.Add(new CafeUnlockDto { id = "terrace", cafeItems = [] });
        return state;
    }

    /// <summary>Plays the story's current conversation and reads it line by line to its continue line.</summary>
    private static UnlockConversationSubtitlePanel ReadToTheGate(CafeScene cafe)
    {
        cafe.Dialogue.PlayNextConversationForStory("main", false);
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is ConversationRunnerWrapperPopup, because: "the chat opens");
        UnlockConversationSubtitlePanel? gate = null;
        // The condition also acts: on each step it looks for the gate among the messages and,
        // until there is one, presses the newest bubble's continue button whenever that is active.
        // The last match is taken, so an older gate in the same chat is not returned.
        cafe.Game.StepUntil(() =>
        {
            gate = cafe.Chat.InstantiatedMessages.Select(b => b.GetComponent<UnlockConversationSubtitlePanel>()).LastOrDefault(g => g != null);
            if (gate != null) return true;
            if (cafe.Chat.ContinueButtonOfNewestBubble is { SceneObject.ActiveInHierarchy: true }) cafe.Chat.OnContinueConversation();
            return false;
        }, 3000, because: "the conversation reaches its continue line");
        // One more frame runs after the gate appears, before a test reads which view it shows.
        cafe.Game.Step();
        return gate!;
    }

    [Fact]
    public void Paying_for_the_next_conversation_moves_the_balances_by_its_stored_price_and_reward_and_goes_on_in_the_same_chat()
    {
        using var cafe = CafeScene.Open(MainDone());
        Assert.Equal(1, cafe.Story.GetCurrentConversationNumber("main"));
        // Price and reward are read before paying, since afterwards the story stands at
        // conversation 2 and the same calls would ask about the one after it. They are drawn at
        // random once and then stored, so the balances can be compared exactly.
        var cost = cafe.Story.GetNextConversationUnlockCost("main")!.Single();
        var reward = cafe.Story.GetNextConversationUnlockReward("main")!.Single();
        var gate = ReadToTheGate(cafe);
        var pay = gate._transactInventoryToContinueDialogueView!;
        Assert.True(pay.SceneObject.ActiveSelf);
        Assert.False(gate._cafeInteriorUpgradeView!.SceneObject.ActiveSelf);
        Assert.True(pay._unlockButton!.Interactable);
        // Balances are taken before the payment so that the checks below can compare differences.
        var owned = Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned(cost.InventoryIdentifier);
        var rewardOwned = Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned(reward.InventoryIdentifier);
        var before = cafe.Chat.InstantiatedMessages.Count;

        cafe.Game.Run(SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().Single().UnlockWithInventoryAsync(pay), 900);

        Assert.Equal(2, cafe.Story.GetCurrentConversationNumber("main"));
        Assert.Equal(owned - cost.Quantity, Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned(cost.InventoryIdentifier));
        // An xp reward is left out of the balance comparison.
        if (reward.InventoryIdentifier != "xp")
            Assert.Equal(rewardOwned + reward.Quantity, Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned(reward.InventoryIdentifier));
        Assert.False(gate.SceneObject.ActiveSelf, "the paid continue line closes");
        cafe.Game.StepUntil(() => cafe.Chat.InstantiatedMessages.Any(b => b.Name.StartsWith("Eight o'clock sharp", StringComparison.Ordinal)),
            because: "main.2 follows in the same chat");
        Assert.Equal("main.2", ConversationRunnerWrapperPopup.Instance!.ConversationName);
        // The oldest message still belongs to the first conversation, which shows that the chat
        // was continued and not cleared.
        Assert.StartsWith("Sunlight falls", cafe.Chat.InstantiatedMessages[0].Name);
        Assert.True(cafe.Chat.InstantiatedMessages.Count > before);
    }

    [Fact]
    public void With_a_zone_to_renovate_the_gate_builds_its_next_item_and_opens_the_next_conversation_in_a_fresh_chat()
    {
        // Two increments put the story at conversation 2, so a successful renovation must bring it
        // to 3.
        using var cafe = CafeScene.Open(MainDone(terraceOpen: true), story: s =>
        {
            s.IncrementCurrentConversationNumber("main");
            s.IncrementCurrentConversationNumber("main");
        });
        var gate = ReadToTheGate(cafe);
        var renovate = gate._cafeInteriorUpgradeView!;
        Assert.True(renovate.SceneObject.ActiveSelf);
        // The terrace has nothing built, so its first item is the one on offer.
        Assert.Equal("terrace_weeds", renovate.Config!.Name);
        Assert.Equal("terrace", renovate.ZoneId);
        var zestcoin = cafe.User.zestcoin;

        // The path is only started here. The chat has to be seen closing while the path is under
        // way, and only then is the path run to its end.
        var path = SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().Single().UnlockWithRenovationAsync(renovate, null);
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is not ConversationRunnerWrapperPopup, because: "the chat closes");
        cafe.Game.Run(path, 1200);

        Assert.Equal(["terrace_weeds"], cafe.Cafe.unlockItems!.Single().cafeItems!.Select(i => i.id));
        // The balance drops by 90, the price of the item, and by nothing for the conversation
        // itself.
        Assert.Equal(zestcoin - 90, cafe.User.zestcoin);
        Assert.Equal(3, cafe.Story.GetCurrentConversationNumber("main"));
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is ConversationRunnerWrapperPopup, because: "main.3 opens");
        Assert.Equal("main.3", ConversationRunnerWrapperPopup.Instance!.ConversationName);
        cafe.Game.StepUntil(() => cafe.Chat.InstantiatedMessages.Count > 0);
        // The first message already belongs to main.3, so this chat was started afresh, unlike the
        // one after a payment.
        Assert.StartsWith("Knock knock", cafe.Chat.InstantiatedMessages[0].Name);
    }

    [Fact]
    public void A_renovation_that_does_not_go_through_unlocks_nothing()
    {
        using var cafe = CafeScene.Open(MainDone(terraceOpen: true), story: s =>
        {
            s.IncrementCurrentConversationNumber("main");
            s.IncrementCurrentConversationNumber("main");
        });
        // The gate is read while the terrace is still open, so its view already holds
        // terrace_weeds when the zone disappears.
        var gate = ReadToTheGate(cafe);
        // The terrace is closed again behind the view's back, so its item cannot be built.
        cafe.Cafe.unlockItems!.Clear();

        var path = SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().Single().UnlockWithRenovationAsync(gate._cafeInteriorUpgradeView!, "main");
        cafe.Game.Run(path, 1200);

        // The story stays at the conversation that the two increments set, and the path ends
        // normally with a log line instead of an exception.
        Assert.Equal(2, cafe.Story.GetCurrentConversationNumber("main"));
        Assert.Contains(cafe.Log.Lines, l => l.Message.Contains("the purchase of terrace_weeds failed"));
    }

    [Fact]
    public void Without_the_price_the_pay_button_is_off_and_the_pay_path_changes_nothing()
    {
        using var cafe = CafeScene.Open(MainDone(zestcoin: 0));
        var gate = ReadToTheGate(cafe);
        var pay = gate._transactInventoryToContinueDialogueView!;
        Assert.False(pay._unlockButton!.Interactable);

        // Calls the pay path directly, past the disabled button, to show that the path checks the
        // balance for itself.
        cafe.Game.Run(SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().Single().UnlockWithInventoryAsync(pay));

        Assert.Equal(1, cafe.Story.GetCurrentConversationNumber("main"));
        // The view's own unlock reports the refusal as false, so a caller can tell it from a
        // payment.
        Assert.False(cafe.Game.Run(pay.UnlockAsync(false)));
        Assert.Contains(cafe.Log.Lines, l => l.Message == "TransactInventoryToContinueDialogueView.UnlockAsync: Cannot afford to unlock conversation");
    }

    [Fact]
    public void The_continue_line_of_a_completed_story_takes_no_room()
    {
        using var cafe = CafeScene.Open(MainDone(), story: s =>
        {
            // 27 increments carry the story past its last conversation, which the completion check
            // below confirms before the gate is read.
            for (var i = 0; i < 27; i++) s.IncrementCurrentConversationNumber("main");
        });
        Assert.True(cafe.Dialogue.IsStoryCompleted("main"));

        var gate = ReadToTheGate(cafe);

        // The gate is still created as a message, so it is collapsed to zero scale and both of its
        // views are switched off.
        Assert.Equal(System.Numerics.Vector2.Zero, gate.Transform.LocalScale);
        Assert.False(gate._cafeInteriorUpgradeView!.SceneObject.ActiveSelf);
        Assert.False(gate._transactInventoryToContinueDialogueView!.SceneObject.ActiveSelf);
    }
}
