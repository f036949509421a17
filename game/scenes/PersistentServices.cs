using Brewnix.Notifications;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Dialogue;
using Quorvanta.Audio.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Notifications.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// The services made once per run and kept across scene loads, in the order they wake: the scene fade, the
/// sounds, the game controller, sign-in, the save manager and its cloud copy, the popup layer, screen
/// adaptation, local notifications, the disk-full notice and the conversation runner.
/// </summary>
public static class PersistentServices
{
    private const InstanceLifetime Run = InstanceLifetime.Persistent;

    public static void Install(GameComposition game) => game.Persistent
        .Add<SwapScenesController>(() => SwapScenesController.Create(), Run)
        .Add<SoundEffectsManager>(() => SoundEffectsManager.CreateDefault(), Run)
        .Add<GameControllerScript>(GameComposition.OnOwnObject<GameControllerScript>(name: "GameController"), Run)
        .Add<FirebaseAuthManager>(GameComposition.OnOwnObject<FirebaseAuthManager>(), Run)
        .Add<SaveManager>(GameComposition.OnOwnObject<SaveManager>(), Run)
        // The cloud copy works on the local game it is handed, never on a global.
        .Add<FirestoreManager>(GameComposition.OnOwnObject<FirestoreManager>(f => f.LocalGame = SaveManager.Instance), Run)
        // The popup queue waits while a cascade's item burst is being handed out.
        .Add<PopupManagerController>(() => PersistentPopupLayer.Create(Brewnix.Gameboard.BrewnixMergeCascadeSettings.Shared.ItemBurstProcessor), Run)
        .Add<ScreenSizeManager>(() => ScreenSizeManager.CreateDefault(), Run)
        .Add<LocalNotificationsController>(() => BrewnixLocalNotifications.Create(), Run)
        .Add<DiskFullHandler>(GameComposition.OnOwnObject<DiskFullHandler>(d => Engine.Core.SceneObject.DontDestroyOnLoad(d.SceneObject)), Run)
        // The conversation runner loads the story database as it wakes; start-up waits until it is ready.
        .Add(nameof(ConversationRunner), () => ConversationRunner.Instance != null, CreateConversationRunner, Run);

    private static void CreateConversationRunner()
    {
        var dialogue = new Engine.Core.SceneObject("DialogueSystem");
        Engine.Core.SceneObject.DontDestroyOnLoad(dialogue);
        dialogue.AddComponent<ConversationRunner>();
    }
}
