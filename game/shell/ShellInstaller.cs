using Brewnix.Scenes;

namespace Brewnix.Shell;

/// <summary>The shell's scene popups: the level-up popup on the main board (the persistent popup layer is a persistent service).</summary>
public static class ShellInstaller
{
    public static void Install(GameComposition game) =>
        game.Scene(MainSceneManifest.SceneName).Add<LevelUpPopupController>(GameComposition.OnOwnObject<LevelUpPopupController>());
}
