using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;

namespace Brewnix.App.Tutorial;

/// <summary>
/// Opens the game on a fresh data folder with the tutorial moved to one of its steps, as a player who left
/// there would find it: <c>--scene tutorial-order</c> shows the board with the cut-out on the first order,
/// <c>--scene tutorial-cafe</c> the cafe with the first renovation pointed out (the first order served and paid).
/// </summary>
internal static class TutorialShowcase
{
    public const string OrderName = "tutorial-order";
    public const string CafeName = "tutorial-cafe";

    public static void Start(string name)
    {
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        var host = new SceneObject("TutorialShowcase");
        SceneObject.DontDestroyOnLoad(host);
        host.AddComponent<TutorialShowcaseRunner>(r => r.StepId = name == CafeName ? "unlock_interior_btn" : "order_info");
    }
}

/// <summary>Loads the saved game, puts the tutorial on its step and opens that step's scene.</summary>
internal sealed class TutorialShowcaseRunner : SceneBehaviour
{
    public string StepId = "order_info";

    protected override void Start() => RunAsync().Forget();

    private async Task RunAsync()
    {
        var save = SaveManager.Instance!;
        await save.LoadState();
        var steps = TutorialStepsAsset.Load().steps;
        var index = Array.FindIndex(steps, s => s.itemId == StepId);
        save.tutorialState!.tutorialIndex = Math.Max(0, index);
        if (StepId == "unlock_interior_btn")
        {
            save.gameState!.userState!.zestcoin = 60;
            save.gameState.ordersState!.ordersCompleted = 1;
        }
        SceneManager.LoadScene(index >= 0 ? steps[index].scene : BrewnixGame.MainSceneName);
    }
}
