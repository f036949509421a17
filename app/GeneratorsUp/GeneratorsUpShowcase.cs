using Brewnix.Gameboard;
using Brewnix.GeneratorsUp;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.App.GeneratorsUp;

/// <summary>
/// Showcase of generators-up on the main board of a level-12 player whose coffee maker (level 1, 8 XP)
/// has 25 XP of a quest reward waiting: the experience flies in, the tooltip counts 8/10 up past the
/// requirement and the maker becomes level 3, which the level-up popup celebrates. <c>--scene generatorsup</c>
/// stops the clock in the middle of the popup's reveal; <c>--scene generatorsup-flight</c> while the tooltip counts.
/// </summary>
internal static class GeneratorsUpShowcase
{
    public const string Name = "generatorsup";
    public const string FlightName = "generatorsup-flight";

    public static void Register(string name)
    {
        SceneManager.Register(name, _ =>
        {
            ShowcaseSave.Load(DemoGame());
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("GeneratorsUpDemo").AddComponent<GeneratorsUpDemo>(d => d.StopInFlight = name == FlightName);
        });
        SceneManager.LoadScene(name);
        // Orders the layout already fills would bring their serving popup, which the experience would wait for.
        BoardShowcase.DropServingPopup();
    }

    private static GameState DemoGame()
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = 12;
        user.lastRewardedLevel = 12;
        user.energy = 86;
        user.coins = 1240;
        user.gems = 64;
        user.zestcoin = 310;
        state.bubblesState = BubblesStateDto.Default;
        var layout = GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < layout.Length; i++)
        {
            if (string.IsNullOrEmpty(layout[i]?.itemConfigId)) continue;
            var cell = new GameboardCellDto { index = i, gameboardDto = layout[i].DeepCopy() };
            if (cell.gameboardDto.itemConfigId == "cm_mk_1") cell.spawnDto = new SpawnItemDto { activated = true, availableCount = 10, xp = 8 };
            state.gameboard!.cells!.Add(cell);
        }
        // A few products around, as mid-game.
        foreach (var (index, id) in new[] { (17, "hc_coffee_3"), (18, "hc_coffee_2"), (31, "ic_iced_2"), (32, "te_tea_3"), (45, "co_cookie_2"), (46, "d1_pastry_3") })
            state.gameboard!.cells!.Add(new GameboardCellDto { index = index, gameboardDto = new GameboardItemDto(id) });
        state.generatorsUpState = GeneratorsUpStateDto.Default;
        state.generatorsUpState.generatorsUpItems!.Add(new GeneratorsUpItemDto { configId = "cm_mk_xp", xp = 25 });
        return state;
    }
}

/// <summary>Stops the clock at the moment the showcase pictures: the tooltip counting, or the popup mid-reveal.</summary>
internal sealed class GeneratorsUpDemo : SceneBehaviour
{
    public bool StopInFlight;

    private float? _since;

    protected override void Update()
    {
        if (GameTime.TimeScale == 0f) return;
        var reached = StopInFlight
            ? SceneObject.FindFirstObjectOfType<GeneratorUpTooltip>() != null
            : GeneratorsUpCompletedPopup.Instance is { _content.ActiveSelf: true };
        if (!reached) return;
        _since ??= GameTime.Time;
        // In flight: the count runs (0.4 s in) while the icons land; the popup: the new maker is in, its products grow.
        if (GameTime.Time - _since.Value >= (StopInFlight ? 0.6f : 1.9f)) GameTime.TimeScale = 0f;
    }
}
