using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Events;

/// <summary>
/// The monthly pass on a scripted level-8 save, ten days into a month: "pass" opens the pass popup at pass
/// level 6 (rows 0 to 2 claimed, the rest waiting, the paid track still locked); "pass-buy" opens the
/// purchase popup over it; "pass-gift" starts a day after a month that ended with rows unclaimed, so the
/// last-month gift opens at launch.
/// </summary>
internal static class PassScene
{
    public const string Name = "pass";
    public const string BuyName = "pass-buy";
    public const string GiftName = "pass-gift";

    public static void Register(string name)
    {
        SceneManager.Register(name, _ =>
        {
            var state = EventShowcaseSave.Level8(energy: 96, coins: 1580, gems: 44, zestcoin: 510);
            var month = VeradezOdozController.GetCurrentMonth();
            state.veradezOdozStateDto = name == GiftName
                ? new VeradezOdozStateDto
                {
                    configId = "cafe_pass_v1", currentLevel = 9, currentPoints = 30, isPaid = true, hasShownInfo = true,
                    startDate = month.AddMonths(-1), endDate = month, claimedFree = [0, 1, 2, 3, 4, 5], claimedPaid = [0, 1, 2],
                }
                : new VeradezOdozStateDto
                {
                    configId = "cafe_pass_v1", currentLevel = 6, currentPoints = 62, hasShownInfo = true,
                    startDate = month, endDate = month.AddMonths(1), claimedFree = [0, 1, 2],
                };
            ShowcaseSave.Load(state);
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("PassDemo").AddComponent<PassDemo>(d => d.Showcase = name);
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Opens the popup the showcase is about once the board has been filled.</summary>
internal sealed class PassDemo : SceneBehaviour
{
    public string Showcase = PassScene.Name;
    private int _step;

    protected override void Update()
    {
        if (Brewnix.Gameboard.LevelDescriptionControllerScript.Instance is not { IsInitialized: true } || PopupManagerController.Instance is not { } popups) return;
        switch (_step)
        {
            case 0 when Showcase == PassScene.GiftName:
                // As the save manager's load does: the month that ended waits for its gift.
                VeradezOdozController.Instance?.ResetPassOnStartupIfNoRewardsForClaim();
                popups.ShowPopupIfNotEnqueued(VeradezOdozClaimLastMonthPopup.Instance, true);
                _step = 9;
                break;
            case 0:
                popups.ShowPopupIfNotEnqueued(VeradezOdozPopup.Instance, true);
                _step++;
                break;
            case 1 when Showcase == PassScene.BuyName && GameTime.Time > 0.8f:
                VeradezOdozPopup.Instance?.ShowActivatePassPopup();
                _step++;
                break;
        }
    }
}
