using System.Numerics;
using Brewnix.Events;
using Brewnix.Gifts;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// Wires the monthly pass: its controller for the whole run (the save manager's load asks it to judge the
/// month), and on the board and the cafe the pass popup, the purchase popup and the last-month gift (in the
/// app-launch and level-up runs) on a popup canvas of their own, with the pass's explanation page.
/// </summary>
public static class VeradezOdozInstaller
{
    /// <summary>Above the weekly event's popups, below the shell's (the explanation shows over the pass).</summary>
    public const int PopupCanvasOrder = 430;

    public const string InfoPageId = "pass";

    public sealed record Installed(VeradezOdozPopup Popup, VeradezOdozActivatePopup ActivatePopup, VeradezOdozClaimLastMonthPopup LastMonthPopup);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent.Add<VeradezOdozController>(GameComposition.OnOwnObject<VeradezOdozController>(c => c._veradezOdozConfig = VeradezOdozConfig.Load()),
            InstanceLifetime.Persistent);
        game.Scene(MainSceneManifest.SceneName).Add<VeradezOdozPopup>(() => InstallScene().Popup);
        game.Scene(CafeSceneManifest.SceneName).Add<VeradezOdozPopup>(() => InstallScene().Popup);
    }

    /// <summary>The pass's popups and explanation page in the scene being built.</summary>
    public static Installed InstallScene()
    {
        var config = VeradezOdozController.Instance?.VeradezOdozConfig ?? VeradezOdozConfig.Load();
        var canvas = Ui.Canvas("VeradezOdozPopups", PopupCanvasOrder).SceneObject;
        var info = AddExplanation(canvas);
        var popup = VeradezOdozPopupLook.Build(canvas, info);
        var activate = VeradezOdozPopupLook.BuildActivatePopup(canvas, config);
        var lastMonth = OpenGiftPopupLook.Build<VeradezOdozClaimLastMonthPopup>(canvas, "VeradezOdozLastMonthPopup",
            rewardItem: OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>());
        if (lastMonth.SceneObject.Find("Content/Title")?.GetComponent<Label>() is { } title) LabelTextTarget.Localize(title, VeradezOdozTerms.LastMonthTitle);
        if (PopupManagerController.Instance is { } manager)
        {
            manager._orderedPopupsForAppLaunch = [.. manager._orderedPopupsForAppLaunch.Where(p => p != null && !p.IsDestroyed), lastMonth];
            manager._orderedPopupsForLevelUp = [.. manager._orderedPopupsForLevelUp.Where(p => p != null && !p.IsDestroyed), lastMonth];
        }
        return new Installed(popup, activate, lastMonth);
    }

    // The explanation page in the shared info popup: three rows and, in place of its OK button while the pass
    // is not bought, a button that leads to the purchase.
    private static GenericInfoPopupButton? AddExplanation(SceneObject canvas)
    {
        if (SceneObject.FindFirstObjectOfType<GenericInfoPopupController>(includeInactive: true) is not { } info) return null;
        var page = info.AddPage(InfoPageId, VeradezOdozTerms.InfoTitle,
            new InfoPageRow(VeradezOdozTerms.InfoPoints, EventLook.Art("experience")),
            new InfoPageRow(VeradezOdozTerms.InfoTracks, EventLook.Art("pass")),
            new InfoPageRow(VeradezOdozTerms.InfoMonths, EventLook.Art("calendar")));
        var ok = info.SceneObject.Find("Content/Card/Button")?.GetComponent<Button>();
        if (page.InfoRoot is { } pageRoot)
        {
            var getPass = Ui.Button(pageRoot, "GetPassButton", "", ButtonKind.Accent, new Vector2(520, PopupLook.ButtonHeight));
            var rect = UIRect.Of(getPass.SceneObject);
            rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            // Where the popup's own button sits: 60 above the card's foot, the page area ending 90 above the button.
            rect.AnchoredPosition = new Vector2(0, -90);
            getPass.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
            LabelTextTarget.Localize(EventLook.ButtonLabel(getPass), VeradezOdozTerms.InfoGetPass);
            pageRoot.AddComponent<VeradezOdozInfoPopupButtons>(b =>
            {
                b._veradezOdozButton = getPass;
                b._continueButton = ok;
            });
        }
        return new SceneObject("PassInfoButton", canvas).AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = InfoPageId);
    }
}
