/*
 * Checks what the pass popup and the popups and button around it display, and how clicks on them
 * change the month record. A test opens a board with a chosen record, usually shows the popup with
 * ShowPass, acts on a row or the controller, then steps the game so that animations and ticks can
 * run before it asserts. Popup and Pass are static lookups into the open scene. The wall clock
 * decides when a month ends, while stepping the game lets the popups notice it, so tests of the
 * month's end move both.
 */
using Brewnix.Shell;
using Brewnix.VeradezOdoz;
using Game.Tests.Support;
using Engine.UI;
using Quorvanta.UI.Runtime;
using static Game.Tests.Events.Veradezodoz.PassFixture;

namespace Game.Tests.Events.Veradezodoz;

/// <summary>The pass popup, its level rows and claims, the purchase popup, the explanation and the pass button.</summary>
public sealed class PassPopupTests
{
    /// <summary>
    /// Shows the popup and steps half a second so that it is up and its rows can be read.
    /// </summary>
    private static void ShowPass(Board.BoardScene scene)
    {
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(Popup, true);
        scene.Game.StepSeconds(0.5);
    }

    /// <summary>
    /// Single throws when a level has no row or two, so a wrongly built list fails here rather than
    /// in a later assertion.
    /// </summary>
    private static VeradezOdozRewardItemController RowAt(int level) => Popup.Rows.Single(r => r.LevelIndex == level);

    [Fact]
    public void The_rows_show_claims_locks_and_the_buy_path_of_an_unpaid_month()
    {
        // Rows 0 to 2 cover three cases: row 0 is claimed, row 2 is reached but unclaimed, and row
        // 3 is still locked. The month is unpaid, so row 2's paid side offers the purchase instead
        // of a claim.
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 2, points: 30, free: [0]));
        ShowPass(scene);

        Assert.Equal(6, Popup.Rows.Count());
        var first = RowAt(0);
        Assert.False(first.levelPanel!.ActiveSelf);
        Assert.True(first.freeCheckmarkImage!.ActiveSelf);
        Assert.False(first.freeClaimImage!.ActiveSelf);
        var open = RowAt(2);
        Assert.True(open.levelPanel!.ActiveSelf);
        Assert.True(open.freeClaimImage!.ActiveSelf);
        Assert.False(open.paidClaimImage!.ActiveSelf);
        Assert.True(open.paidClaimNonPaidImage!.ActiveSelf);
        var locked = RowAt(3);
        Assert.True(locked.levelBackLocked!.ActiveSelf);
        Assert.True(locked.lockImage!.ActiveSelf);
        Assert.False(locked.freeClaimImage!.ActiveSelf);
        Assert.False(locked.freeCheckmarkImage!.ActiveSelf);
        Assert.Equal(("sg_gift_1", 1), (open.paidRewardView!.ItemId, open.paidRewardView.Quantity));

        // Level 2 of 6 rows with 30 of row 3's 70 points.
        Assert.Equal(2f / 5 + 30f / 70 / 5, Popup.VerticalProgress!.Progress, 4);
        // The bar runs from the first row's middle to the last row's.
        Canvas.ForceUpdateCanvases();
        var bar = UIRect.Of(Popup.VerticalProgress.SceneObject);
        // Y + Height is the bar's top edge, taken to world space to compare with the first row;
        // the next line does the same with the bottom edge and the last row.
        Assert.Equal(RowAt(0).Transform.Position.Y, bar.Transform.TransformPoint(new System.Numerics.Vector2(0, bar.Rect.Y + bar.Rect.Height)).Y, 1);
        Assert.Equal(RowAt(5).Transform.Position.Y, bar.Transform.TransformPoint(new System.Numerics.Vector2(0, bar.Rect.Y)).Y, 1);
        Assert.Equal(("30/70", "3"), (Popup._progressTxt!.Text, Popup._nextLevelTxt!.Text));
        Assert.True(Popup._activateBtn!.ActiveSelf);
        Assert.Equal(VeradezOdozPopup.UnpaidListHeight, Popup._scrollView!.SizeDelta.Y);

        open.ClickNonPaidReward();
        scene.Game.StepSeconds(0.5);
        Assert.True(VeradezOdozActivatePopup.Instance!.IsShowing);
    }

    [Fact]
    public void At_the_last_level_the_bar_is_full_and_the_progress_shows_the_last_requirement_twice()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 5, paid: true));
        ShowPass(scene);
        // There is no row after 5, so the text falls back to row 5's own requirement of 90 and its
        // own number.
        Assert.Equal(("90/90", "5"), (Popup._progressTxt!.Text, Popup._nextLevelTxt!.Text));
        Assert.Equal(1f, Popup._progressImage!.Progress);
        Assert.False(Popup._activateBtn!.ActiveSelf);
        Assert.Equal(VeradezOdozPopup.PaidListHeight, Popup._scrollView!.SizeDelta.Y);
    }

    [Fact]
    public void A_claim_shows_at_once_pays_after_its_flight_and_is_recorded_and_reported_only_then()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 1));
        ShowPass(scene);
        var analytics = RecordingAnalytics.Register();
        var coins = scene.User.coins;
        var row = RowAt(0);

        row.ClaimFreeReward();
        // The second claim arrives while the first reward is still in flight; the single payment
        // and single event below show that it is ignored.
        row.ClaimFreeReward();
        Assert.True(row.freeCheckmarkImage!.ActiveSelf);
        Assert.False(row.freeClaimImage!.ActiveSelf);
        // The checkmark runs ahead of the record: until the flight lands, neither claimedFree nor
        // the balance has changed.
        Assert.Empty(Pass.claimedFree);
        Assert.Equal(coins, scene.User.coins);

        scene.Game.StepSeconds(3);

        Assert.Equal(coins + 10, scene.User.coins);
        Assert.Equal([0], Pass.claimedFree);
        var claim = Assert.Single(analytics.Events, e => e.Name == "Veradez_Pass_Reward_Claimed").Parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal(("0", "Free"), (claim["Level"], claim["Type"]));
    }

    [Fact]
    public void A_paid_reward_claims_only_once_the_pass_is_bought()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 1));
        ShowPass(scene);
        // Row 1 is reached, so only the missing purchase stops this claim. The same call succeeds
        // below once the pass is bought.
        RowAt(1).ClaimPaidReward();
        scene.Game.StepSeconds(2);
        Assert.Empty(Pass.claimedPaid);

        Controller.PurchasePass(ProductId);
        scene.Game.Step();
        // Read after the purchase, so the difference measures row 1's 50 paid coins alone.
        var coins = scene.User.coins;
        RowAt(1).ClaimPaidReward();
        scene.Game.StepSeconds(3);
        Assert.Equal([1], Pass.claimedPaid);
        Assert.Equal(coins + 50, scene.User.coins);
    }

    /// <summary>
    /// While a reached free reward waits, the target is the lower of the first unclaimed free row
    /// and, in a bought month, the first unclaimed paid row: free 3 and paid 1 give 1. Once the
    /// reached free rows are all claimed, the current row is used, even in the third case, where
    /// paid rows from 1 on still wait.
    /// </summary>
    [Theory]
    [InlineData(4, false, new[] { 0, 1 }, new int[0], 2)]
    [InlineData(4, true, new[] { 0, 1, 2, 3 }, new[] { 0, 1 }, 2)]
    [InlineData(4, true, new[] { 0, 1, 2, 3, 4 }, new[] { 0 }, 4)]
    [InlineData(4, true, new[] { 0, 1, 2 }, new[] { 0 }, 1)]
    [InlineData(3, false, new[] { 0, 1, 2, 3 }, new int[0], 3)]
    public void The_list_scrolls_to_the_lowest_unclaimed_reward_else_to_the_current_row(int level, bool paid, int[] free, int[] paidClaims, int target)
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level, paid: paid, free: free, paidClaims: paidClaims));
        ShowPass(scene);
        Assert.Equal(target, Popup.ScrollTarget(Pass));
        // The position falls as the target row grows: row 2 of 6 gives 1.01 - 0.34 = 0.67 and row
        // 4 gives 0.33.
        Assert.Equal(target * -1.02f / 6 + 1.01f, Popup._scrollRect!.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void The_popup_and_the_purchase_popup_close_within_a_tick_of_the_month_ending()
    {
        using var scene = Open("2026-03-31T23:59", Month("2026-03", level: 1));
        ShowPass(scene);
        Popup.ShowActivatePassPopup();
        scene.Game.StepSeconds(0.5);
        Assert.True(VeradezOdozActivatePopup.Instance!.IsShowing);

        // 23:59 plus two minutes passes the end of March. Moving the wall clock closes nothing by
        // itself; the steps that follow let the popups check the time and fade.
        scene.Game.WallClock.Advance(TimeSpan.FromMinutes(2));
        scene.Game.StepSeconds(1.6);

        Assert.False(Popup.IsShowing);
        Assert.False(VeradezOdozActivatePopup.Instance.IsShowing);
    }

    [Fact]
    public void A_purchase_closes_the_purchase_popup_and_sets_the_pass_popup_up_paid()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 2));
        ShowPass(scene);
        Popup.ShowActivatePassPopup();
        scene.Game.StepSeconds(0.5);

        // Both popups are open when the purchase arrives, and the pass popup is not reopened, so
        // its rows and height must be refreshed in place.
        Controller.PurchasePass(ProductId);
        scene.Game.StepSeconds(0.5);

        Assert.False(VeradezOdozActivatePopup.Instance!.IsShowing);
        Assert.False(Popup._activateBtn!.ActiveSelf);
        Assert.True(RowAt(2).paidClaimImage!.ActiveSelf);
        Assert.False(RowAt(2).paidClaimNonPaidImage!.ActiveSelf);
    }

    [Fact]
    public void The_explanation_shows_once_over_the_pass_popup_after_the_launch_popups()
    {
        var month = Month("2026-03", level: 0);
        // Month marks the explanation as already shown, so the flag has to be cleared before Open
        // takes the record.
        month.hasShownInfo = false;
        using var scene = Open("2026-03-10T09:00", month);
        var info = GenericInfoPopupController.Instance!;

        // The pass popup was not opened beforehand: this one call brings up both it and the
        // explanation.
        Popup.TryShowInfo();
        scene.Game.StepSeconds(1);

        Assert.True(Pass.hasShownInfo);
        Assert.True(Popup.IsShowing);
        Assert.Equal(VeradezOdozInstaller.InfoPageId, info.CurrentInfoPopupConfiguration?.Id);
        var buttons = info.CurrentInfoPopupConfiguration!.InfoRoot!.GetComponent<VeradezOdozInfoPopupButtons>()!;
        // Reached this way, the page offers the pass button in place of the continue button. The
        // swap is undone once the page closes, as the later check on the continue button shows.
        Assert.True(buttons._veradezOdozButton!.SceneObject.ActiveSelf);
        Assert.False(buttons._continueButton!.SceneObject.ActiveSelf);

        // Its pass button closes it and leads to the purchase popup.
        buttons._veradezOdozButton.OnClick.Invoke();
        scene.Game.StepSeconds(0.6);
        Assert.True(VeradezOdozActivatePopup.Instance!.IsShowing);
        Assert.Null(info.CurrentInfoPopupConfiguration);
        Assert.True(buttons._continueButton.SceneObject.ActiveSelf);

        // With hasShownInfo set, neither entry point brings the page back.
        Popup.TryShowInfo();
        Popup.ShowInfo(false);
        scene.Game.StepSeconds(1);
        Assert.Null(info.CurrentInfoPopupConfiguration);
    }

    [Fact]
    public void The_pass_button_is_locked_while_no_month_runs_shows_its_pip_and_opens_the_popup()
    {
        // The March record has ended, which locks the button although the player is level 8. Both
        // reached rows are claimed, so the reset below can start April at once.
        using var scene = Open("2026-04-02T09:00", Month("2026-03", level: 1, free: [0, 1]));
        var button = BottomBar.Instance!.Find<VeradezOdozButtonController>()!;
        Assert.True(button.IsButtonLocked());
        Assert.Equal("Level 8", button._lockedText!.Text);

        Controller.ResetStateIfNeeded();
        scene.Game.StepSeconds(0.2);
        Assert.False(button.IsButtonLocked());
        Assert.True(button._unlockedRoot!.ActiveSelf);
        // The new month begins at level 0 with row 0's free reward unclaimed, which is enough for
        // the pip.
        Assert.True(button.IsPipShown);

        button.OnButtonPressed();
        scene.Game.StepSeconds(0.5);
        Assert.True(Popup.IsShowing);
    }
}
