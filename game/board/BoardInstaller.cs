using Brewnix.Scenes;
using Brewnix.Utils;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board's services: the catalogue and the board helpers in every board scene; the beat, the board sounds and the
/// board items' processor for the run.
/// </summary>
public static class BoardInstaller
{
    public static void Install(GameComposition game)
    {
        // Board items resolve from the start, before any board: the features of the run read and grant reward lists then too.
        game.Persistent.Add("inventory:board-items", GameboardItemsTransactionProcessor.IsRegistered,
            () => GameboardItemsTransactionProcessor.EnsureRegistered(new GameboardItemsTransactionProcessor()), InstanceLifetime.Persistent);
        game.BoardScenes
            .Add<ItemFactoryConfigsHolder>(GameComposition.OnOwnObject<ItemFactoryConfigsHolder>())
            .Add<ItemsFactoryControllerScript>(GameComposition.OnOwnObject<ItemsFactoryControllerScript>())
            .Add<AvatarsConfigsHolder>(GameComposition.OnOwnObject<AvatarsConfigsHolder>())
            .Add<ParticlesFactoryControllerScript>(GameComposition.OnOwnObject<ParticlesFactoryControllerScript>())
            .Add<TooltipBoardController>(GameComposition.OnOwnObject<TooltipBoardController>())
            .Add<GeneratorLuckController>(GameComposition.OnOwnObject<GeneratorLuckController>());
        game.Persistent
            .Add<SyncAnimationsController>(GameComposition.OnOwnObject<SyncAnimationsController>(name: "SyncAnimations"), InstanceLifetime.Persistent)
            .Add<BrewnixSoundEffectsManager>(GameComposition.OnOwnObject<BrewnixSoundEffectsManager>(s => s.LoadDefaultClips(), "BoardSounds"), InstanceLifetime.Persistent);
    }
}
