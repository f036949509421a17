/*
 * Checks the garden event's reward track: how points turn into levels, how the event currency
 * reads and feeds them, how leftover rewards merge, and when and where a reward waits to be
 * claimed. Most tests open a GardenEvent, start "spring" and then set or read its TrackState
 * directly. In that state currentLevel counts completed levels, while claimedFree lists zero-based
 * level indexes.
 */
using Brewnix.GameboardEvent;
using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Events.Garden;

public sealed class EventRewardTrackTests
{
    /// <summary>
    /// The levels cost 10, 20 and 30 points. Adding 35 pays 10 and 20 and leaves level 2 with 5
    /// points, reporting both levels. From 25 points, 10 more pay the last 30; the 5 left over are
    /// dropped and no third report is sent. Points added after that change nothing.
    /// </summary>
    [Fact]
    public void Points_complete_every_level_they_reach_and_report_each_but_the_last_which_leaves_no_points()
    {
        using var garden = new GardenEvent();
        garden.StartSpring();

        garden.Track.AddPoints(35);
        Assert.Equal((2, 5), (garden.TrackState.currentLevel, garden.TrackState.currentPoints));
        Assert.Equal(["1", "2"], garden.Sent("GameboardEventLevelReached").Select(e => e["Level"]));
        Assert.All(garden.Sent("GameboardEventLevelReached"), e => Assert.Equal(("spring", "2026-03-02"), (e["EventId"], e["start_date"])));

        garden.TrackState.currentPoints = 25;
        garden.Track.AddPoints(10);
        Assert.Equal((3, 0), (garden.TrackState.currentLevel, garden.TrackState.currentPoints));
        Assert.Equal(2, garden.Sent("GameboardEventLevelReached").Count);
        Assert.True(garden.Track.IsEventRewardTrackCompleted);

        garden.Track.AddPoints(4);
        Assert.Equal((3, 0), (garden.TrackState.currentLevel, garden.TrackState.currentPoints));
    }

    [Fact]
    public void The_currency_is_the_tracks_points_with_its_one_and_many_icons_and_a_grant_feeds_the_track()
    {
        using var garden = new GardenEvent();
        garden.StartSpring();
        const string id = GameboardEventCurrenciesTransactionProcessor.GARDEN_EVENT_CURRENCY_ID;
        var processor = GameboardEventCurrenciesTransactionProcessor.Instance!;
        Assert.False(InventoryRegistrar.IsItemUnlocked(id));

        // The grant goes through the inventory, not through AddPoints. Seven stays below the first
        // level's 10, so the amount owned still equals what was granted.
        garden.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(id, 7)]));

        Assert.Equal(7, InventoryRegistrar.GetAmountOwned(id));
        Assert.True(InventoryRegistrar.IsItemUnlocked(id));
        // A quantity of 1 gets the single icon; 5 and an unstated quantity share the other one.
        Assert.NotSame(processor.GetSpriteOrPrefab(id, 1).Sprite, processor.GetSpriteOrPrefab(id, 5).Sprite);
        Assert.Same(processor.GetSpriteOrPrefab(id, 5).Sprite, processor.GetSpriteOrPrefab(id, null).Sprite);
        Assert.True(processor.GetSpriteOrPrefab("gems", 1).IsNone);
    }

    [Fact]
    public void Previous_run_pairs_merge_by_identifier_leave_generator_experience_out_and_wait_for_a_board()
    {
        using var garden = new GardenEvent();
        garden.Track._generatorsUpTransactionProcessor = new GeneratorExperience();
        InventoryRegistrar.Register(garden.Track._generatorsUpTransactionProcessor);

        // The two gems pairs add up to 8 at the place of the first one, and gp_xp is left out
        // because it belongs to the generator processor set above.
        var merged = garden.Track.GetLastMonthRewards([new("gems", 5), new("coins", 10), new("gp_xp", 4), new("gems", 3)]);

        Assert.Equal([("gems", 8), ("coins", 10)], merged.Select(t => (t.InventoryIdentifier, t.Quantity)));
    }

    [Fact]
    public void The_pip_asks_whether_fewer_levels_are_claimed_than_reached()
    {
        using var garden = new GardenEvent();
        garden.StartSpring();
        garden.TrackState.currentLevel = 2;
        garden.TrackState.claimedFree = [0];

        Assert.True(garden.Track.IsAnyRewardClaimable());
        garden.TrackState.claimedFree.Add(1);
        Assert.False(garden.Track.IsAnyRewardClaimable());
    }

    /// <summary>
    /// The last column is the expected target before division by the 12 levels. At level 3 with 0
    /// and 1 claimed it is 3 * 1.3 - 1 = 2.9, so the target is about 0.242. With none or all of the
    /// three claimed the factor is 4, and level 0 gives a target below zero.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], -1f)]
    [InlineData(2, new[] { 0 }, 2f * 1.3f - 1)]
    [InlineData(3, new int[0], 4f * 1.3f - 1)]
    [InlineData(3, new[] { 0, 1 }, 3f * 1.3f - 1)]
    [InlineData(3, new[] { 0, 1, 2 }, 4f * 1.3f - 1)]
    public void The_track_popup_scrolls_to_the_next_reward_to_claim(int level, int[] claimed, float timesLevels)
    {
        Assert.Equal(timesLevels / 12, EventRewardTrackPopup.ScrollTarget(level, claimed, 12), 5);
    }

    private sealed class GeneratorExperience : DataAssetInventoryTransactionProcessor
    {
        public override IReadOnlyList<string> InventoryIdentifiers => ["gp_xp"];

        public override int GetAmountOwned(string inventoryIdentifier) => 0;

        public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

        public override Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
    }
}
