using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.Input;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Account;

/// <summary>
/// The account screens over the real board: the VIP popup opens at launch (tier 2, the day's claims waiting),
/// then the settings popup, then its account button stacks the sign-in popup over it, then the Google button
/// opens the account dialog with a name typed in. After that the tier-up popup celebrates tier 3 and the cafe
/// opens with its own bottom bar. Opened with <c>--scene account</c>; a screenshot after 50, 130, 200, 270,
/// 420 or 560 frames shows each in turn.
/// </summary>
internal static class AccountScene
{
    public const string Name = "account";

    public static void Start()
    {
        var state = FreshBoardGame.NewState();
        state.userState!.level = 6;
        state.userState.lastRewardedLevel = 6;
        state.userState.coins = 840;
        state.userState.gems = 42;
        state.userState.consecutiveLoginDays = 3;
        state.vipState!.vipTier = 2;
        state.vipState.vipPoints = 35;
        state.vipState.hasShownInfo = true;
        ShowcaseSave.Load(state);
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        var driver = new SceneObject("AccountShowcase").AddComponent<AccountShowcase>();
        SceneObject.DontDestroyOnLoad(driver.SceneObject);
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
    }
}

/// <summary>Walks through the account screens on a fixed timeline of frames.</summary>
internal sealed class AccountShowcase : SceneBehaviour
{
    private int _frame;

    protected override void Start()
    {
        _ = FirebaseResolver.CheckAndFixFirebaseDependencies();
        _ = SignInAnonymously();
    }

    protected override void Update()
    {
        _frame++;
        switch (_frame)
        {
            case 70:
                // The VIP popup opened at launch, as a daily claim waits; on to the settings.
                Brewnix.Vip.VipPopupController.Instance?.CloseBtnClicked();
                break;
            case 90:
                BottomBar.Instance?.SettingsButton?.ButtonClick();
                break;
            case 140:
                // The account button of a player without an account: the sign-in popup stacks over the settings.
                SettingsPopupController.Instance?.ConnectButton();
                break;
            case 210:
                SignInPopupController.Instance?.ConnectGoogle();
                break;
            case 230:
                if (AccountDialog.Open?._nameField is { } field) field.Text = "ann.barista";
                break;
            case 290:
                AccountDialog.Open?.Cancel();
                break;
            case 310:
                // Points for the next tier: the tier-up popup celebrates it.
                Brewnix.Economy.BalanceControllerScript.Instance?.StoreAndUpdateVip(70);
                break;
            case 460:
                Brewnix.Vip.VipNewLevelPopup.Instance?.CloseBtnClicked();
                break;
            case 480:
                BottomBarScenes.LoadOnGameController(BottomBarScenes.CafeScene);
                break;
        }
    }

    private static async Task SignInAnonymously()
    {
        if (await FirebaseResolver.TryResolveToSignedInUserAsync()) return;
        Logger.Log("AccountScene: no cloud user; the player id stays hidden.", LogLevel.Warning);
    }
}
