/*
 * Opens a gift holding a single reward in an offline game started on the board, and checks that it
 * goes straight to continue, with no speed-up button, and pays the coins.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Popups;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Economy.Gifts;

/// <summary>A gift of one reward (a reward track's unclaimed step) opened on the board as the app starts it.</summary>
public sealed class SingleRewardGiftTests
{
    [Fact]
    public void Once_its_reward_has_landed_the_gift_offers_continue_without_a_tap_on_speed_up()
    {
        using var game = Support.OfflineGame.Create();
        // Saved before the start, so that the app comes up with the tutorial already finished.
        Support.TutorialSteps.SaveFinishedRecord();
        Support.OfflineGame.StartOnBoard(game);
        var popup = ShowInventoryItemsAsGiftPopup.Instance!;
        // Read before the popup is shown, as the baseline for the 25 coins.
        var coins = Brewnix.State.SaveManager.Instance!.gameState!.userState!.coins;

        popup.SetupPreviousRewards([new InventoryTransaction("coins", 25)]);
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(popup, true);
        game.StepUntil(() => popup.RewardItems.Count == 1, 300, because: "the gift opens by itself");
        // The popup has created its one reward by now; this leaves that reward time to land.
        game.StepSeconds(1.5);

        Assert.True(popup._tapToContinueBtn!.ActiveSelf, "continue shows");
        Assert.False(popup._tapToSpeedUpRewardAnimationBtn!.ActiveSelf, "no speed-up over a landed reward");
        game.Tap(popup._tapToContinueBtn);
        Assert.False(popup._tapToContinueBtn.ActiveSelf, "the tap continues");
        game.StepUntil(() => !popup._content!.ActiveSelf, 600, because: "the popup closes after the flight");
        Assert.Equal(coins + 25, Brewnix.State.SaveManager.Instance.gameState.userState.coins);
    }
}
