/*
 * Starts the offline game on its board and checks that there is one processor manager, that its
 * processors name only valid inventory identifiers, and that the same object is still the only one
 * after the cafe scene loads.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Scenes;

/// <summary>The run's data-asset processors, registered by one persistent manager as the app starts.</summary>
public sealed class InventoryProcessorManagerTests
{
    [Fact]
    public void One_manager_for_the_run_registers_the_processor_assets_and_outlives_scene_changes()
    {
        using var game = Support.OfflineGame.Create();
        Support.TutorialSteps.SaveFinishedRecord();
        Support.OfflineGame.StartOnBoard(game);

        var manager = Assert.Single(SceneObject.FindObjectsOfType<DataAssetInventoryTransactionProcessorManager>());
        Assert.Contains(manager._processors, p => p is Brewnix.Economy.CurrenciesTransactionProcessor);
        Assert.Contains(manager._processors, p => p is FreeItemTransactionProcessor);
        Assert.All(manager._processors.SelectMany(p => p.InventoryIdentifiers), id => Assert.True(InventoryRegistrar.IsValidIdentifier(id), id));

        SceneManager.LoadScene(CafeSceneManifest.SceneName);
        game.StepFrames(3);
        // Single fails if the new scene brought a second manager, and Same compares references, so
        // a replacement for the first one fails too.
        Assert.Same(manager, Assert.Single(SceneObject.FindObjectsOfType<DataAssetInventoryTransactionProcessorManager>()));
        Assert.True(InventoryRegistrar.IsValidIdentifier("coins"));
    }
}
