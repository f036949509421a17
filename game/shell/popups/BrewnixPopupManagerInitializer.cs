using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The game's popup-manager initializer: the app-launch popups wait for <see cref="GameSceneStartGate"/>.</summary>
public sealed class BrewnixPopupManagerInitializer : PopupManagerInitializationDataAsset
{
    public override Task InitializePopupManager() => GameSceneStartGate.WaitUntilOpen();

    public override Task InitializePopupManager(CancellationToken cancellationToken) => GameSceneStartGate.WaitUntilOpen(cancellationToken);
}
