using Brewnix.Economy;
using Brewnix.Scenes;
using Brewnix.Startup;
using Brewnix.Vip;
using Engine.Core;
using Engine.UI;
using Quorvanta.Support.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Wires the shell into the game: the sign-in managers for the whole run, and on the board and the cafe the
/// bottom bar and the shell's popups (settings, sign-in, VIP, tier-up and the info pages of VIP and Zestgold).
/// </summary>
public static class ShellInstaller
{
    /// <summary>The shell's popups draw above the screen and below the run's own popup layer.</summary>
    public const int PopupCanvasOrder = 500;

    public const string VipInfoPageId = "vip";
    public const string ZestgoldInfoPageId = "zestgold";

    /// <summary>What one screen got.</summary>
    public sealed record Screen(BottomBar BottomBar, SettingsPopupController Settings, SignInPopupController SignIn,
        VipPopupController Vip, VipNewLevelPopup VipNewLevel, GenericInfoPopupController Info);

    /// <summary>
    /// The sign-in managers for the run; on the main board (after its top bar) and on the cafe the bottom bar
    /// and the shell's popups, on the scene's screen canvas.
    /// </summary>
    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent
            .Add<GoogleSignInManager>(GameComposition.OnOwnObject<GoogleSignInManager>(), InstanceLifetime.Persistent)
            .Add<FacebookInit>(GameComposition.OnOwnObject<FacebookInit>(), InstanceLifetime.Persistent)
            .Add<AppleSignInManager>(GameComposition.OnOwnObject<AppleSignInManager>(), InstanceLifetime.Persistent);
        game.Scene(MainSceneManifest.SceneName)
            .Add<SupportController>(GameComposition.OnOwnObject<SupportController>())
            .Add<BottomBar>(() =>
                InstallScreen(ScreenCanvas(MainSceneManifest.ScreenCanvasName), BalanceControllerScript.Instance, BottomBarKind.Board).BottomBar);
        game.Scene(CafeSceneManifest.SceneName)
            .Add<SupportController>(GameComposition.OnOwnObject<SupportController>())
            .Add<BottomBar>(() =>
                InstallScreen(ScreenCanvas(CafeSceneManifest.ScreenCanvasName), BalanceControllerScript.Instance, BottomBarKind.Cafe).BottomBar);
    }

    /// <summary>The bottom bar on <paramref name="screenCanvas"/> and the shell's popups on a canvas of their own.</summary>
    public static Screen InstallScreen(SceneObject screenCanvas, BalanceControllerScript? balance, BottomBarKind kind)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var bar = BottomBarBuilder.Build(screenCanvas, kind);
        var popups = Ui.Canvas("ShellPopups", PopupCanvasOrder).SceneObject;

        var info = GenericInfoPopupController.Create(popups);
        info.AddPage(VipInfoPageId, AccountTerms.VipInfoTitle,
            new InfoPageRow(AccountTerms.VipInfoPoints, ShellArt.Icon("vip_points")),
            new InfoPageRow(AccountTerms.VipInfoPerks, ShellArt.Icon("vip")),
            new InfoPageRow(AccountTerms.VipInfoDaily, ShellArt.Icon("gift")));
        info.AddPage(ZestgoldInfoPageId, AccountTerms.ZestgoldInfoTitle,
            new InfoPageRow(AccountTerms.ZestgoldInfoOrders, ShellArt.Icon("cash")),
            new InfoPageRow(AccountTerms.ZestgoldInfoRenovate, ShellArt.Icon("renovate")),
            new InfoPageRow(AccountTerms.ZestgoldInfoLevels, ShellArt.Icon("experience")));

        var settings = SettingsPopupLook.Create(popups);
        var signIn = SignInPopupLook.Create(popups);
        var vip = VipPopupLook.Create(popups, InfoButton(popups, "VipInfoButton", VipInfoPageId));
        var vipNewLevel = VipNewLevelPopupLook.Create(popups);
        // The popup queue offers the VIP popup at app launch while a daily claim waits.
        PopupPassMember.Join(vip, appLaunch: true, levelUp: false);
        if (balance != null) balance._zestgoldInfoPopupButton = InfoButton(popups, "ZestgoldInfoButton", ZestgoldInfoPageId);
        // The info popup is last, so it draws over the popup it explains.
        info.SceneObject.SetAsLastSibling();
        return new Screen(bar, settings, signIn, vip, vipNewLevel, info);
    }

    private static SceneObject ScreenCanvas(string name) =>
        SceneObject.FindByName(name) ?? throw new InvalidOperationException("ShellInstaller: the scene has no screen canvas " + name + ".");

    private static GenericInfoPopupButton InfoButton(SceneObject parent, string name, string pageId) =>
        new SceneObject(name, parent).AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = pageId);
}
