/*
 * Builds the whole story setup the dialogue tests share: database, runner, level, prices, popup
 * manager, story controller, chat popup and inventory. The constructor wires them in order of need
 * and gives the controller its default state, but the controller becomes available only as frames
 * pass, so tests call Available() before they show anything. AddConversation extends the database
 * afterwards, and BuildPopup and BubblePrefab make the scene objects by hand. The small classes at
 * the end stand in for level, prices and inventory and can be set or read by a test.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Framework.Tests.Dialogue;

/// <summary>
/// A story of a few conversations ("s.1" … "s.N", each a few lines and a last line) in a runner, the story
/// feature over it with a counting price list and a settable level, the popup manager and the chat popup
/// with a plain view (no delays unless a test sets them).
/// </summary>
internal sealed class StoryTestbed
{
    public const int PlayerId = 1;
    public const int MiraId = 2;
    public const int ContextId = 3;
    public const int TheoId = 4;

    public StoryTestbed(HeadlessGame game, int conversations = 3, int level = 5, int requiredLevel = 1, string storyId = "s")
    {
        Game = game;
        StoryId = storyId;
        Database = new DialogueDatabase();
        Database.AddActor(new Actor(PlayerId, "Player") { IsPlayer = true });
        Database.AddActor(new Actor(MiraId, "Mira"));
        Database.AddActor(new Actor(ContextId, "Context"));
        Database.AddActor(new Actor(TheoId, "Theo"));
        // Conversations take the ids 1 to the given count, so with the default of three a test can
        // add its own under 9 without a clash. Each has three lines: Mira, the player, Mira.
        for (var n = 1; n <= conversations; n++) AddConversation(n, storyId + "." + n, MiraId, PlayerId, MiraId);
        Runner = new SceneObject("Dialogue").AddComponent<ConversationRunner>(r => r.Database = Database);
        Level = new FixedLevel { Level = level };
        Calculator = new CountingCalculator();
        Popups = new SceneObject("Popups").AddComponent<PopupManagerController>();
        Controller = new SceneObject("Story").AddComponent<DialogueController>(d =>
        {
            d._conversationUnlockCostCalculator = Calculator;
            d._currentLevelGetter = Level;
            d._requiredLevelToUnlock = requiredLevel;
        });
        // The controller waits for a state before it initialises; without this call Available()
        // would have nothing to wait for but a feature that stays pending.
        Controller.InitializeDataToDefaultInMemory();
        View = BuildPopup(out var popup);
        Popup = popup;
        Inventory = new CountingInventory();
        // The registrar is static, so this registration reaches beyond the testbed object itself.
        InventoryRegistrar.Register(Inventory);
    }

    public HeadlessGame Game { get; }
    public string StoryId { get; }
    public DialogueDatabase Database { get; }
    public ConversationRunner Runner { get; }
    public FixedLevel Level { get; }
    public CountingCalculator Calculator { get; }
    public PopupManagerController Popups { get; }
    public DialogueController Controller { get; }
    public ListConversationUI View { get; }
    public ConversationRunnerWrapperPopup Popup { get; }
    public CountingInventory Inventory { get; }

    /// <summary>
    /// Null-forgiving because the constructor has already filled the state with defaults.
    /// </summary>
    public DialogueStateDto State => Controller.FeatureState!;

    /// <summary>Steps until the feature is available (it waits for its level first).</summary>
    public StoryTestbed Available()
    {
        Game.StepUntil(() => Controller.IsFeatureAvailable, because: "the story feature becomes available");
        return this;
    }

    /// <summary>A conversation whose lines alternate between the given speakers; the last entry ends it.</summary>
    public Conversation AddConversation(int id, string title, params int[] speakers)
    {
        var conversation = new Conversation(id, title) { ActorId = MiraId, ConversantId = PlayerId };
        // Entry 0 is a start without text that only leads to entry 1, so line n has entry id n.
        // Two speakers give 0 → 1 → 2, and entry 2 has no links. At least one speaker is needed
        // for the first link to have a target.
        conversation.AddEntry(new DialogueEntry(id, 0) { OutgoingLinks = [new Link(id, 1)] });
        for (var i = 0; i < speakers.Length; i++)
        {
            var last = i == speakers.Length - 1;
            conversation.AddEntry(new DialogueEntry(id, i + 1)
            {
                ActorId = speakers[i],
                ConversantId = speakers[i] == PlayerId ? MiraId : PlayerId,
                Text = $"{title} line {i + 1}",
                OutgoingLinks = last ? [] : [new Link(id, i + 2)],
            });
        }
        Database.AddConversation(conversation);
        return conversation;
    }

    private ListConversationUI BuildPopup(out ConversationRunnerWrapperPopup popup)
    {
        var root = new SceneObject("ChatPopup");
        var content = UIRect.Create("Content", root).SceneObject;
        content.AddComponent<OpacityGroup>();
        var messages = UIRect.Create("Messages", content);
        var view = content.AddComponent<ListConversationUI>(v =>
        {
            v.messagePanel = messages;
            v.contentPanel = messages;
            // Both typing icons sit under the same panel as the bubbles, and the tests read their
            // active state to tell whether a line is being typed.
            v.npcPreDelaySettings.preDelayIcon = new SceneObject("NpcTyping", messages.SceneObject);
            v.pcPreDelaySettings.preDelayIcon = new SceneObject("PcTyping", messages.SceneObject);
        });
        var templates = new SceneObject("Templates", content);
        // The template holder is inactive, so the bubble below serves as a source for copies and
        // is not itself seen in the chat.
        templates.SetActive(false);
        var bubble = new SceneObject("Bubble", templates).AddComponent<SubtitlePanelBase>(p => p.Template = BubblePrefab());
        // One template serves both kinds of speaker, so any difference between their bubbles comes
        // from the view and not from the prefab.
        view.DefaultNpcPanel = bubble;
        view.DefaultPcPanel = bubble;
        view.SubtitlePanels.Add(bubble);
        // The content starts hidden and is handed to the popup, so the view is not active until
        // the popup is shown.
        content.SetActive(false);
        popup = root.AddComponent<ConversationRunnerWrapperPopup>(p =>
        {
            p._dialogueUi = view;
            p.content = content;
        });
        return view;
    }

    /// <summary>
    /// The row is put together by a callback that receives the parent, so each run of it yields new
    /// objects and bubbles share no label or button.
    /// </summary>
    public static Prefab BubblePrefab() => new("Bubble", parent =>
    {
        var row = UIRect.Create("Bubble", parent).SceneObject;
        var text = UIRect.Create("Text", row).SceneObject.AddComponent<Label>();
        var next = UIRect.Create("Continue", row).SceneObject.AddComponent<Button>();
        // The button starts inactive, so finding it active means the view has offered it.
        next.SceneObject.SetActive(false);
        row.AddComponent<ListConversationUISubtitlePanel>(p =>
        {
            p.SubtitleText = text;
            p.ContinueButton = next;
        });
        // Sits on the same row as the panel, whose ContinueButton the tests expect to be null on a
        // last line.
        row.AddComponent<UnsetContinueButtonForLastSubtitleInConversation>();
        return row;
    });

    /// <summary>The texts of the bubbles in the chat, top to bottom.</summary>
    public List<string> Bubbles() =>
        View.InstantiatedMessages.Select(b => b.GetComponent<SubtitlePanelBase>()!.CurrentSubtitle!.Text).ToList();

    public ListConversationUISubtitlePanel.SideOrientation SideOf(int bubble) =>
        View.InstantiatedMessages[bubble].GetComponent<ListConversationUISubtitlePanel>()!._Orientation;
}

/// <summary>A level getter the test sets.</summary>
internal sealed class FixedLevel : CurrentLevelGetterDataAsset
{
    /// <summary>
    /// Read anew on each call, so raising it in the middle of a test takes effect the next time the
    /// level is asked for.
    /// </summary>
    public int Level;

    public override int GetCurrentLevel() => Level;
}

/// <summary>A price list that writes down what it was asked: conversation n costs "coins" 10 × (n + 1) and gives "gems" n + 1.</summary>
internal sealed class CountingCalculator : ConversationUnlockCalculatorBase
{
    public List<(string Story, int Number)> CostCalls { get; } = new();

    /// <summary>
    /// Replaces the default price when set; if it returns null, the default is used.
    /// </summary>
    public Func<string, int, List<InventoryTransaction>>? Cost { get; set; }

    public override List<InventoryTransaction> CalculateUnlockCost(string storyId, int conversationNumber)
    {
        // Recorded before the price is worked out, so the count below already includes this call:
        // the first question about conversation 0 gives 10 × 1 + 1 = 11, and the same question
        // asked second gives 12.
        CostCalls.Add((storyId, conversationNumber));
        return Cost?.Invoke(storyId, conversationNumber) ?? [new InventoryTransaction("coins", 10 * (conversationNumber + 1) + CostCalls.Count)];
    }

    /// <summary>
    /// The cost passed in plays no part: conversation 2 gives 3 gems whatever it was unlocked for.
    /// </summary>
    public override List<InventoryTransaction> CalculateUnlockReward(string storyId, int conversationNumber, List<InventoryTransaction> associatedUnlockCost) =>
        [new InventoryTransaction("gems", conversationNumber + 1)];
}

/// <summary>An inventory of "coins" and "gems" the test fills; transactions add to it.</summary>
internal sealed class CountingInventory : IInventoryTransactionProcessor
{
    public Dictionary<string, int> Owned { get; } = new(StringComparer.Ordinal) { ["coins"] = 0, ["gems"] = 0 };

    public IReadOnlyList<string> InventoryIdentifiers => ["coins", "gems"];

    public Task Transact(InventoryTransaction transaction)
    {
        // The quantity is added with its sign, so a negative one takes away. An identifier that is
        // not in Owned throws here, while GetAmountOwned answers 0 for it.
        Owned[transaction.InventoryIdentifier] += transaction.Quantity;
        return Task.CompletedTask;
    }

    public bool IsItemUnlocked(string inventoryIdentifier) => true;

    public int GetAmountOwned(string inventoryIdentifier) => Owned.GetValueOrDefault(inventoryIdentifier);

    public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;

    public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;
}
