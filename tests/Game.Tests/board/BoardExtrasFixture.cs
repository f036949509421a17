using Brewnix.Ads;
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Platform.Ads;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Board;

/// <summary>Small set-ups shared by the storage, bubble, cascade, skip and panel tests.</summary>
internal static class BoardExtrasFixture
{
    /// <summary>A layout with no items and no locked cell groups.</summary>
    public static void EmptyLayout(GameboardLayoutAsset layout)
    {
        layout.unblockCellsGroups = Array.Empty<UnblockCellsGroupConfig>();
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++) items[i] = new GameboardItemDto("");
    }

    /// <summary>The empty main board for a player of <paramref name="level"/>.</summary>
    public static BoardScene OpenEmpty(int level = 10, GameState? state = null, DateTimeOffset? start = null)
    {
        state ??= BoardScene.FreshState(level);
        state.bubblesState ??= BubblesStateDto.Default;
        return BoardScene.Open(state, level, EmptyLayout, start, withCompleteOrdersPopup: false);
    }

    /// <summary>Every uniform draw of the weighted picks and chances gives <paramref name="value"/> times the range.</summary>
    public static void FixDraws(float value) => EngineRandomSource.Range = (min, max) => min + (max - min) * value;

    /// <summary>The ads controller over a started local ad network with a rewarded ad loaded; the presenter scripts how ads end.</summary>
    public static InstantAdPresenter ReadyAds(BoardScene scene)
    {
        var presenter = new InstantAdPresenter();
        var network = new LocalAdsService(new LocalAdsSettings { Presenter = presenter });
        AdServices.Ads = network;
        scene.Game.Run(network.InitializeAsync());
        var ads = AdsScript.Instance ?? new SceneObject("Ads").AddComponent<AdsScript>();
        // The saved game of these scenes is made in memory: the controller gets a fresh record, so it ticks.
        if (ads.FeatureState == null) ads.InitializeDataToDefaultInMemory();
        scene.Game.StepUntil(() => ads.IsFeatureAvailable, 10, because: "the ads controller starts");
        ads.RequestRewarded(true);
        scene.Game.StepUntil(() => ads.IsRewardedAdAvailable(false), 30, because: "a rewarded ad loads");
        return presenter;
    }

    /// <summary>Steps past the ads controller's next reward hand-over.</summary>
    public static void StepPastAdReward(BoardScene scene) => scene.Game.StepSeconds(AdsScript.Instance!._updateTickRate + 0.1);

    /// <summary>Counts the items as discovered, so the board-item processor calls them unlocked.</summary>
    public static void Discover(params string[] ids)
    {
        foreach (var id in ids) Brewnix.Economy.UnlockItemsController.Instance!.AddToUnlockedItem(id);
    }

    /// <summary>Switches a feature off for the open board.</summary>
    public static void FlagOff(BoardScene scene, FeatureFlagType feature) =>
        scene.Board._levelFeatureFlagsConfig = new FeatureFlagsConfig { _featureFlagStates = [new FeatureFlagState(feature, false)] };

    /// <summary>Fills every empty cell with copies of <paramref name="id"/>, except the cells listed.</summary>
    public static void Fill(BoardScene scene, string id, params int[] except)
    {
        foreach (var cell in scene.Built.Cells.Where(c => c.IsEmpty() && !except.Contains(c.cellIndex)).ToList())
            scene.Put(cell.cellIndex, id);
    }
}
