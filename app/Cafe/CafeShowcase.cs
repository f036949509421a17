using Brewnix.Cafe;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Dialogue.Runtime;

namespace Brewnix.App.Cafe;

/// <summary>
/// Opens the cafe as the game does (the game's scenes and run-long services, the saved game loaded from the
/// data folder), with a scripted game on a fresh data folder: <c>--scene cafe</c> shows the main room
/// half renovated with its next item affordable, the terrace open and the upper rooms in fog behind zone
/// buttons still locked by level; <c>--scene story</c> goes on to play the main story in its chat.
/// </summary>
internal static class CafeShowcase
{
    public const string CafeName = "cafe";
    public const string StoryName = "story";

    public static bool IsCafeScene(string? name) => name is CafeName or StoryName;

    public static void Start(string name)
    {
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        var host = new SceneObject("CafeShowcase");
        SceneObject.DontDestroyOnLoad(host);
        host.AddComponent<CafeShowcaseRunner>(r => r.Story = name == StoryName);
    }
}

/// <summary>Loads the saved game, scripts a fresh one, opens "CafeScene" and, for the story, plays the next conversation.</summary>
internal sealed class CafeShowcaseRunner : SceneBehaviour
{
    public bool Story;

    protected override void Start() => RunAsync().Forget();

    private async Task RunAsync()
    {
        var save = SaveManager.Instance!;
        await save.LoadState();
        var state = save.gameState!;
        var dialogue = DialogueController.Instance;
        var fresh = state.cafeState?.cafeItems is not { Count: > 0 };
        if (fresh) Script(state, dialogue);
        await Frames.WaitUntil(() => dialogue == null || dialogue.IsFeatureAvailable);
        SceneManager.LoadScene(CafeControllerScript.SceneName);
        await Frames.WaitUntil(() => CafeControllerScript.Instance is { IsStarted: true });
        if (!Story)
        {
            // A wider look over the main room, the fog of the bakery corner and its zone button.
            var cafe = CafeControllerScript.Instance!;
            if (cafe.cameraController?.Camera is { } camera) camera.OrthographicSize = 13f;
            var look = new SceneObject("ShowcaseLook");
            look.Transform.Position = new System.Numerics.Vector2(0.6f, 5.2f);
            cafe.SnapCameraToItem(look.Transform);
            return;
        }
        if (dialogue == null) return;
        const string story = ConversationRunnerConstants.MainStoryId;
        if (!dialogue.IsStoryStarted(story)) await dialogue.UnlockNextConversationForStory(story, false);
        dialogue.PlayNextConversationForStory(story, true);
        // The chat reads itself at a brisk pace: each line is continued a moment after it shows.
        GameTime.TimeScale = 2f;
        SceneObject.AddComponent<StoryReader>();
    }

    // Four items of the main room bought, the terrace open with two of its items; a level below the
    // renovation currency's, Zestcoin for the next item, and for the story the main room done.
    private void Script(GameState state, DialogueController? dialogue)
    {
        var user = state.userState!;
        user.level = 4;
        user.lastRewardedLevel = 4;
        user.zestcoin = Story ? 120 : 175;
        user.coins = 1450;
        user.gems = 60;
        user.energy = 80;
        var cafe = state.cafeState!;
        var main = Story ? 6 : 3;
        string[] mainItems = ["main_clutter", "main_counter", "main_espresso", "main_tables", "main_lamps", "main_menu"];
        cafe.cafeItems = mainItems.Take(main).Select(id => new CafeInteriorDto { id = id }).ToList();
        cafe.unlockItems = Story ? [] : [new CafeUnlockDto { id = "terrace", cafeItems = [new CafeInteriorDto { id = "terrace_weeds" }, new CafeInteriorDto { id = "terrace_deck" }] }];
        SaveManager.Instance!.SaveAllStates();
    }
}

/// <summary>Taps the newest bubble's continue button a moment after it shows, as a reader would.</summary>
internal sealed class StoryReader : SceneBehaviour
{
    private float _shown;

    protected override void Update()
    {
        var view = Quorvanta.Dialogue.Runtime.ConversationRunnerWrapperPopup.Instance?._dialogueUi;
        var button = view?.ContinueButtonOfNewestBubble;
        if (button is not { IsDestroyed: false } || !button.SceneObject.ActiveInHierarchy)
        {
            _shown = 0;
            return;
        }
        _shown += GameTime.DeltaTime;
        if (_shown < 0.6f) return;
        _shown = 0;
        view!.OnContinueConversation();
    }
}
