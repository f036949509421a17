/*
 * Covers how experience becomes levels, and what follows from a level: the bar's animation, the
 * level-up popup, the VIP badge and the reward lookup. AddLevelProgress changes the saved level
 * and experience at once, while the label and fill catch up over later frames. Tests therefore
 * check state straight after the call and step the game before they check the display. Costs come
 * from the scene's small table: 10, 20, 30, then 40 for level 4 and above.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.Economy;
using ReriDiraDovo.Runtime.Brewnix;

namespace Game.Tests.Economy;

public class LevelProgressTests
{
    [Fact]
    public void Experience_across_two_levels_raises_both_at_once_and_the_bar_turns_over_twice()
    {
        using var scene = new EconomyScene(state => state.userState!.exp = 4);
        Assert.Equal("1", scene.Game.LabelText("LevelText"));

        // 4 + 30 makes 34; paying 10 and then 20 leaves 4 at level 3.
        scene.Bar.AddLevelProgress(30);

        Assert.Equal(3, scene.User.level);
        Assert.Equal(4, scene.User.exp);
        Assert.Equal(2, scene.Bar.LevelUpCount);
        Assert.Equal(2, scene.Statistic(GameActionIdentifier.GainLevels));
        Assert.Equal(30, scene.Statistic(GameActionIdentifier.EarnExperience));
        Assert.Equal("3", scene.Analytics.UserProperties["PlayerLevel"]);
        Assert.True(scene.LevelUpPopupQueued, "queued with the grant, before any animation frame");

        var shown = new List<string>();
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Game.Step();
            var text = scene.Game.LabelText("LevelText")!;
            // Keeps a text only when it changes, so the list shows the order of levels on the
            // label and would reveal a skipped one or a step back.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        Assert.Equal(new[] { "1", "2", "3" }, shown);
        // The fill is measured against the cost of the level reached, 30 at level 3.
        Assert.Equal(4 / 30f, scene.Bar.levelProgressIcon!.FillAmount, 3);
    }

    [Fact]
    public void A_second_grant_during_the_animation_keeps_the_level_up_popup_and_the_vip_check()
    {
        using var scene = new EconomyScene(state =>
        {
            state.userState!.level = 13;
            // Marks the levels up to 13 as claimed, so the popup can come only from reaching level
            // 14.
            state.userState.lastRewardedLevel = 13;
        });
        var vipPanel = scene.Bar.vipPanels.Single();
        Assert.False(vipPanel.ActiveSelf);

        // Level 13 is past the table, so 40 pays for exactly one level and leaves 0 experience.
        scene.Bar.AddLevelProgress(40);
        Assert.True(vipPanel.ActiveSelf, "level 14 unlocks VIP; the badge shows at once");
        // A tenth of a second leaves the first animation unfinished when the second grant arrives.
        // That grant raises no level itself and must not cancel what the first one set off.
        scene.Game.StepSeconds(0.1);
        scene.Bar.AddLevelProgress(1);
        scene.Game.StepSeconds(1);

        Assert.True(scene.LevelUpPopupQueued);
        Assert.True(vipPanel.ActiveSelf);
        Assert.Equal(14, scene.User.level);
        Assert.Equal(1, scene.User.exp);
        Assert.Equal("14", scene.Game.LabelText("LevelText"));
        Assert.Equal(1 / 40f, scene.Bar.levelProgressIcon!.FillAmount, 3);
    }

    [Fact]
    public void Levels_whose_rewards_were_claimed_queue_no_popup()
    {
        // The last rewarded level of 5 is above the level 3 reached, so there is nothing left to
        // claim. The level itself still rises.
        using var scene = new EconomyScene(state => state.userState!.lastRewardedLevel = 5);
        scene.Bar.AddLevelProgress(30);
        Assert.Equal(3, scene.User.level);
        Assert.False(scene.LevelUpPopupQueued);
    }

    [Fact]
    public void Past_the_end_of_the_table_its_last_requirement_keeps_applying()
    {
        using var scene = new EconomyScene(state => state.userState!.level = 5);
        // Two levels at 40 each use 80 of the 85 and leave 5.
        scene.Bar.AddLevelProgress(85);
        Assert.Equal(7, scene.User.level);
        Assert.Equal(5, scene.User.exp);
    }

    [Fact]
    public void Experience_without_a_level_up_fills_the_bar_and_raises_the_event()
    {
        using var scene = new EconomyScene();
        var raised = 0;
        BalanceControllerScript.OnCurrencyBalanceUpdatedEvent += () => raised++;

        scene.Bar.AddLevelProgress(5);

        // The number of calls is left open; one grant may raise the event more than once.
        Assert.True(raised > 0);
        Assert.Equal(1, scene.User.level);
        Assert.False(scene.LevelUpPopupQueued);
        scene.Game.StepSeconds(0.5);
        Assert.Equal(0.5f, scene.Bar.levelProgressIcon!.FillAmount, 3);
    }

    [Fact]
    public void Level_rewards_come_from_the_rows_with_the_first_row_of_a_level_winning()
    {
        using var scene = new EconomyScene();
        // Replaces the loaded rows before this test's first lookup, so the results do not depend
        // on shipped rewards. Level 2 appears twice and level 4 is missing.
        scene.Bar._levelRewardsCache!._airtableAssets =
        [
            new LevelRewards { Level = 2, Energy = 50, Gift = "fg_gift_1" },
            new LevelRewards { Level = 3, Energy = 60, Cash = 10 },
            new LevelRewards { Level = 2, Energy = 999 },
            new LevelRewards { Level = 5, Energy = 80, Gift = "ec_chest_1" },
        ];

        var two = scene.Bar.GetRewardForLevel(2);
        Assert.Equal(50, two.Energy);
        Assert.Equal(new[] { "fg_gift_1" }, two.ItemIds);
        Assert.Contains(scene.Log.Lines, l => l.Message == "BalanceControllerScript.CacheLevelRewards: Duplicate level reward found for level 2");
        var three = scene.Bar.GetRewardForLevel(3);
        Assert.Equal((60, 10), (three.Energy, three.Cash));
        Assert.Empty(three.ItemIds);
        // A level beyond the last row gets that row's reward, here the one for level 5.
        Assert.Equal(80, scene.Bar.GetRewardForLevel(40).Energy);

        // An invalid level gives an empty reward, not null, and leaves a log line.
        var none = scene.Bar.GetRewardForLevel(0);
        Assert.Equal(0, none.Energy + none.Cash + none.ItemIds.Count);
        Assert.Contains(scene.Log.Lines, l => l.Message == "BalanceControllerScript.GetRewardForLevel: level 0 is invalid");
    }
}
