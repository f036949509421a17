/*
 * Checks that each unclaimed level gets its own level-up popup and that claiming grants that
 * level's reward row once. OpenAtLevelFive opens a board at level 5, swaps in the reward rows,
 * sets the last rewarded level and asks the board for the popup; Claim then waits, taps the button
 * and waits for the closing. Unclaimed levels are those above lastRewardedLevel up to the player's
 * level, so that one number decides how many popups follow. Grants are checked in the live state,
 * and the rewarded level in the saved record as well.
 */
using Brewnix.Economy;
using Brewnix.Gifts;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Ratings.Runtime;
using Quorvanta.Save.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Game.Tests.Shell;

public class LevelUpPopupTests
{
    /// <summary>
    /// Looked up at each use, so it follows whichever scene is open at that moment.
    /// </summary>
    private static LevelUpPopupController Popup => LevelUpPopupController.Instance!;

    /// <summary>
    /// Reads the record back through its storage key, so a test sees what was saved and not the
    /// object in memory. The factory throws, so falling back on a default record would fail the
    /// test instead of hiding a missing save.
    /// </summary>
    private static UserStateDto SavedUser() =>
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();

    /// <summary>The board at level 5 with the rows given, then the rewards up to <paramref name="lastRewarded"/> claimed.</summary>
    private static BoardScene OpenAtLevelFive(int lastRewarded, params LevelRewards[] rows) => OpenAtLevelFive(lastRewarded, false, rows);

    /// <summary>With <paramref name="withOffers"/> the player has a fresh offers record, so a personal offer starts with the board.</summary>
    private static BoardScene OpenAtLevelFive(int lastRewarded, bool withOffers, params LevelRewards[] rows)
    {
        // The offers record goes into the state before the scene opens, because the first offer
        // starts together with the board.
        var state = BoardScene.FreshState(5);
        if (withOffers) state.personalOffersState = PersonalOffersStateDto.Default;
        var scene = BoardScene.Open(state, 5, withCompleteOrdersPopup: false);
        // With no rows given, the game's own reward table stays in use.
        if (rows.Length > 0) BalanceControllerScript.Instance!._levelRewardsCache!._airtableAssets = rows;
        // Set only once the scene is open, and before the board is asked: with 2 here and the
        // player at 5, levels 3, 4 and 5 are owed.
        scene.User.lastRewardedLevel = lastRewarded;
        scene.Board.TryShowLevelUpPopup();
        return scene;
    }

    /// <summary>Waits for the popup, taps Claim, waits until it has closed; returns the reward views' ids it showed.</summary>
    private static List<string?> Claim(BoardScene scene)
    {
        // Content alone is not enough: while the popup is still in progress a tap could come too
        // early.
        scene.Game.StepUntil(() => Popup.content!.ActiveSelf && !Popup.IsInProgress, 120, because: "the popup shows");
        scene.Game.StepSeconds(0.3);
        // The ids are collected while the popup is open, before the claim closes it and the next
        // level's popup replaces them.
        var shown = Popup.RewardViews.Select(v => v.ItemId).ToList();
        scene.Game.Tap(SceneObject.FindByName("ClaimButton")!);
        scene.Game.StepUntil(() => !Popup.content!.ActiveSelf, 600, because: "the claim ends and the popup closes");
        scene.Game.Step();
        return shown;
    }

    [Fact]
    public void Three_unclaimed_levels_show_three_popups_each_granting_its_row_and_the_rating_check_comes_after_the_last()
    {
        using var scene = OpenAtLevelFive(2, withOffers: true,
            new LevelRewards { Level = 3, Energy = 10, Cash = 5, Gift = "te_tea_1" },
            new LevelRewards { Level = 4, Energy = 20, Gift = "hc_coffee_2" },
            new LevelRewards { Level = 5, Energy = 30, Gift = "co_cookie_1" });
        var log = RecordingLogger.Register();
        var analytics = RecordingAnalytics.Register();
        var rateApp = new SceneObject("RateApp").AddComponent<RateAppController>();
        rateApp.InitializeDataToDefaultInMemory();
        var shown = new List<int>();
        // Records the level of each popup in order; compared with 3, 4, 5 at the end.
        LevelUpPopupController.DidShowLevelUpPopupEvent += shown.Add;
        scene.Game.Step();
        // The offer button started the first offer with the scene; it has ended, so the next trigger starts another.
        var offers = scene.State.personalOffersState!;
        offers.personalOffers![0].startTime = offers.personalOffers[0].startTime.AddDays(-2);
        // The marker of the last offer shown. It must stay the same through the first two claims
        // and change only after the third.
        var shownBefore = offers.lastOrderShown;

        var energy = scene.User.energy;
        var cash = scene.User.zestgold;
        // Cash appears among the views because level 3's row has some; the rows for levels 4 and 5
        // give none.
        Assert.Equal(["energy", "cash", "te_tea_1"], Claim(scene));
        Assert.Equal((energy + 10, cash + 5), (scene.User.energy, scene.User.zestgold));
        Assert.Equal(["te_tea_1"], scene.State.giftsState!.giftConfigIds);
        // Saved after each claim, not only after the last, so a player who leaves between popups
        // is not paid twice for level 3.
        Assert.Equal(3, SavedUser().lastRewardedLevel);
        Assert.Equal(shownBefore, offers.lastOrderShown);

        Claim(scene);
        // The sum so far: 10 for level 3 and 20 for level 4.
        Assert.Equal(energy + 30, scene.User.energy);
        Assert.Equal(shownBefore, offers.lastOrderShown);
        // Level 5 is still unclaimed, so the rating prompt must not have been tried yet.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("rating prompt after level up", StringComparison.Ordinal));

        Claim(scene);
        Assert.Equal([3, 4, 5], shown);
        // All three rows together: 10, 20 and 30.
        Assert.Equal(energy + 60, scene.User.energy);
        Assert.Equal(["te_tea_1", "hc_coffee_2", "co_cookie_1"], scene.State.giftsState.giftConfigIds);
        Assert.Equal(5, SavedUser().lastRewardedLevel);
        Assert.NotEqual(shownBefore, offers.lastOrderShown);
        // The ended offer is gone from the list and the newly triggered one is alone in it.
        Assert.Equal(["po_morning_brew"], offers.personalOffers.Select(o => o.offerItemId));
        Assert.Single(log.Lines, l => l.Message == "Attempting to show in-game rating prompt after level up.");
        Assert.Equal(5, scene.User.lastRateAppPromptLevel);
        Assert.Equal(["3", "4", "5"], analytics.Events.Where(e => e.Name == "Level_Up").Select(e => e.Parameters.Single(p => p.Key == "Number").Value.ToString()));
        scene.Game.StepSeconds(1);
        // A further second passes without a fourth popup, since no level is owed any more.
        Assert.False(Popup.content!.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_during_the_claim_grants_nothing_more()
    {
        using var scene = OpenAtLevelFive(4, new LevelRewards { Level = 5, Energy = 25, Gift = "te_tea_1" });
        scene.Game.StepUntil(() => Popup.content!.ActiveSelf, 120);
        scene.Game.StepSeconds(0.3);
        var energy = scene.User.energy;

        var claim = SceneObject.FindByName("ClaimButton")!;
        scene.Game.TapWidget(claim);
        // The second tap follows with no step between, so it arrives while the first claim is
        // still running.
        scene.Game.TapWidget(claim);
        scene.Game.StepUntil(() => !Popup.content!.ActiveSelf, 600);

        // 25 once. A second grant would make it 50 and would put the gift in the list twice.
        Assert.Equal(energy + 25, scene.User.energy);
        Assert.Equal(["te_tea_1"], scene.State.giftsState!.giftConfigIds);
        Assert.Equal(5, scene.User.lastRewardedLevel);
    }

    [Fact]
    public void Every_level_from_2_to_60_has_a_reward_the_popup_can_show_and_grant()
    {
        // Nothing is owed at the start, so no popup opens by itself and the loop can show each
        // level in turn.
        using var scene = OpenAtLevelFive(5);
        var catalogue = ItemsFactoryControllerScript.Instance!;
        for (var level = 2; level <= 60; level++)
        {
            var reward = BalanceControllerScript.Instance!.GetRewardForLevel(level);
            Assert.True(reward.Energy > 0, $"level {level} gives energy");
            // Fails on no gift as well as on two, so every row must carry exactly one.
            var gift = Assert.Single(reward.ItemIds);
            Assert.True(catalogue.TryGetMergeItemById(gift, out _), $"level {level}'s gift {gift} is a board item");
            // Makes the loop's level the next one owed, so ShowPopup displays that level's reward
            // whatever the player's own level is.
            scene.User.lastRewardedLevel = level - 1;
            Popup.ShowPopup();
            // One view for each part of the reward, so views left from the previous level would
            // show up as a wrong count.
            Assert.Equal(reward.Split().Count, Popup.RewardViews.Count);
            Assert.All(Popup.RewardViews, v => Assert.True(v._itemImage!.Enabled, $"level {level}'s {v.ItemId} has a picture"));
            var name = RewardName(Popup.RewardViews.Single(v => v.ItemId == gift));
            Assert.True(name.SceneObject.ActiveSelf && name.Text.Length > 0 && !name.Text.Contains('/'), $"level {level}'s {gift} is named under its tile");
        }
    }

    /// <summary>
    /// The name label is found by its object name inside the view. It is there even for views that
    /// hide it, such as energy.
    /// </summary>
    private static Engine.UI.Label RewardName(BrewnixOpenGiftRewardItem view) =>
        view.SceneObject.Find(LevelUpPopupController.RewardNameObject)!.GetComponent<Engine.UI.Label>()!;

    [Fact]
    public void At_a_level_up_from_the_start_the_case_of_the_level_is_named_under_its_tile_and_the_energy_shows_its_amount()
    {
        // Goes through the app's start instead of a prepared board, with level 2 reached and only
        // level 1 rewarded.
        using var game = AppStart.ToBoard(level: 2, lastRewardedLevel: 1);
        game.StepUntil(() => Popup.content!.ActiveSelf && Popup.ShownLevel == 2, 300, because: "the level-up popup shows level 2");
        game.StepSeconds(0.5);

        var (energy, gift) = (Popup.RewardViews.Single(v => v.ItemId == "energy"), Popup.RewardViews.Single(v => v.ItemId == "ec_chest_1"));
        Assert.Equal("Energy Case", RewardName(gift).ShownText);
        // Energy shows an amount in place of a name, so its name label is switched off.
        Assert.False(RewardName(energy).SceneObject.ActiveSelf);
        Assert.Equal(Brewnix.Economy.BalanceControllerScript.Instance!.GetRewardForLevel(2).Energy.ToString(System.Globalization.CultureInfo.InvariantCulture), energy._quantityText!.ShownText);
        // Other screens' text-fit failures are filtered out; this test answers for the level-up
        // popup alone.
        Assert.DoesNotContain(Screens.TextFitCheck.Failures(), f => f.Contains("LevelUpPopup", StringComparison.Ordinal));
    }

    [Fact]
    public void The_popup_waits_off_the_boards()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        Assert.True(Popup.CanShowPopup());
        // Destroyed immediately, so the very next line already sees a game without a board and no
        // step is needed.
        SceneObject.DestroyImmediate(scene.Board.SceneObject);
        Assert.False(Popup.CanShowPopup());
    }
}
