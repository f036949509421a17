using Brewnix;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Game.Tests.State.Save;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Startup.SignIn;

/// <summary>
/// One device of a player: a headless game started the way the app starts it, up to "MainScene", on the cloud
/// folder it is given (two devices on one folder share the cloud, as two phones of one player would).
/// </summary>
public sealed class AccountDevice : IDisposable
{
    public AccountDevice(string cloudFolder)
    {
        Game = new HeadlessGame();
        Logger.Register(Log);
        TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [] };
        CloudFolder.Path = cloudFolder;
        var seed = Path.Combine(Game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.WriteAllText(Path.Combine(seed, "applicationInfoState.json"),
            """{"path": "applicationInfoState/applicationInfoState", "fields": {"androidVersion": "1.0.0", "iosVersion": "1.0.0"}}""");
        Cloud = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = cloudFolder,
            DataFolderPath = Path.Combine(Game.DataPath, "device"),
            SeedFolderPath = seed,
        });
        CloudApp.DefaultInstance = Cloud;
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        if (!File.Exists(Path.Combine(Game.DataPath, SaveManager.TUTORIAL_STATE_KEY))) Support.TutorialSteps.SaveFinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        SceneManager.LoadScene(BrewnixGame.StartSceneName);
        Game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && Auth.CurrentUser != null
            && !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress, TimeSpan.FromSeconds(20));
        // The popup queue opens a frame after the preloader has finished.
        Game.StepFrames(10);
    }

    public HeadlessGame Game { get; }

    public LockedLogger Log { get; } = new();

    public CloudApp Cloud { get; }

    public static FirebaseAuthManager Auth => FirebaseAuthManager.Instance!;

    public static GameState State => SaveManager.Instance!.gameState!;

    /// <summary>The loader covers the screen (also while it fades out).</summary>
    public static bool TimeLoaderShowing => TimeLoaderPopup.Instance?.content?.ActiveSelf == true;

    /// <summary>The provider's screen answers with <paramref name="account"/> (none: the player cancels), signed by <paramref name="issuer"/>.</summary>
    public void AnswerSignInWith(string? account, CredentialIssuer? issuer = null) =>
        LocalIdentity.Provider = new HeadlessIdentityProvider(issuer ?? Cloud.CredentialIssuer, account);

    /// <summary>Steps until no sign-in runs and the loader is gone, giving the cloud's workers time.</summary>
    public void StepUntilSignInSettled() =>
        Game.StepUntilWithWorkers(() => !Auth.IsOperationInProgress && !TimeLoaderShowing && !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress,
            TimeSpan.FromSeconds(20));

    /// <summary>Whether a popup's content shows, fully faded in.</summary>
    public static bool Shows(SceneObject? content) =>
        content is { ActiveInHierarchy: true } && content.GetComponent<OpacityGroup>() is { Alpha: >= 1f };

    public void TapWhenShown(SceneObject content, string buttonName)
    {
        Game.StepUntil(() => Shows(content), because: buttonName + " does not show");
        Game.Tap(content.FindDeep(buttonName)!);
    }

    /// <summary>Through the screens: the settings button, the account button, then the provider's button.</summary>
    public void SignInThroughSettings(string providerButton)
    {
        Game.Tap(BottomBar.Instance!.SettingsButton!.SceneObject);
        TapWhenShown(SettingsPopupController.Instance!.content!, "ConnectButton");
        TapWhenShown(SignInPopupController.Instance!.content!, providerButton);
    }

    public void Dispose() => Game.Dispose();
}
