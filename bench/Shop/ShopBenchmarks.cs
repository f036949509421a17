using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using TestSupport;

namespace Benchmarks.Shop;

/// <summary>
/// The shop of the main board at level 6 with the shipped content and a running personal offer: a whole opening
/// (every section laid out, the featured offer's view made) and each section on its own, with their allocations.
/// </summary>
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private HeadlessGame _game = null!;
    private ShopControllerScript _shop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var state = FreshBoardGame.NewState();
        state.userState!.level = 6;
        state.userState.coins = 2000;
        state.userState.gems = 200;
        state.shopState = ShopStateDto.Default;
        state.personalOffersState = PersonalOffersStateDto.Default;
        state.giftsState = GiftsStateDto.Default;
        SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true, 120);
        _game.StepSeconds(1);
        _shop = ShopControllerScript.Instance!;
    }

    /// <summary>The whole opening, and the frame that clears the previous featured view.</summary>
    [Benchmark]
    public void OpenShop()
    {
        _shop.ShowPopup();
        _game.Host.Step(0);
    }

    [Benchmark]
    public void DailyDeals() => _shop.LayoutDailyDeals();

    [Benchmark]
    public void Boxes() => _shop.LayoutBoxes();

    [Benchmark]
    public void Energy() => _shop.LayoutEnergy();

    [Benchmark]
    public void Packs()
    {
        foreach (var slot in _shop.gemsItems) slot?.UpdateWithConfig();
        foreach (var slot in _shop.coinsItems) slot?.UpdateWithConfig();
    }

    [Benchmark]
    public void VipPanel() => _shop.SetupVipPanel();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
