using Brewnix.Scenes;
using Brewnix.Utils;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The board's services: the catalogue and the board helpers in every board scene, the beat and the board sounds for the run.</summary>
public static class BoardInstaller
{
    public static void Install(GameComposition game)
    {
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
