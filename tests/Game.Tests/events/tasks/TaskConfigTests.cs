/*
 * Checks how task configs turn into the values the task code works with: statistic ids, display
 * texts, reward points and descriptor kinds. Some configs come from the factory methods and others
 * from JSON, so both ways of making them are covered. No controller or save is involved; the tests
 * read the properties of the finished configs.
 */
using Brewnix.Configs;
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Engine.Serialization;

namespace Game.Tests.Events.Tasks;

public sealed class TaskConfigTests : TasksTest
{
    /// <summary>
    /// The descriptor's kind decides the id: a plain action gives its name, a level task adds ".5",
    /// a line task adds the line's code and level (".hc.6"), and a track step uses the track's own
    /// id.
    /// </summary>
    public static TheoryData<TaskDescriptorConfig, string> ActionIds => new()
    {
        { TaskDescriptorConfig.CreateTaskDescriptorConfig(GameActionIdentifier.CompleteOrders, "x"), "CompleteOrders" },
        { MergeAnyToLevelTaskDescriptorConfig.CreateMergeAnyToLevelTaskDescriptorConfig(GameActionIdentifier.MergeAnyToLevelXOrHigher, "x", 5), "MergeAnyToLevelXOrHigher.5" },
        {
            MergeItemToLevelTaskDescriptorConfig.CreateMergeItemToLevelTaskDescriptorConfig(GameActionIdentifier.MergeLineToLevelXOrHigher, "x",
                new MergeItemConfig { itemId = "hc_coffee_6", sequencePlaceIndex = 6, sequenceName = MergeSequenceType.HotCoffee }, 6),
            "MergeLineToLevelXOrHigher.hc.6"
        },
        { RewardTrackTaskDescriptorConfig.CreateRewardTrackTaskDescriptorConfig("DailyTrack", "x"), "DailyTrack" },
    };

    [Theory]
    [MemberData(nameof(ActionIds))]
    public void The_action_id_is_the_statistic_id_the_task_counts(TaskDescriptorConfig descriptor, string expected) =>
        Assert.Equal(expected, descriptor.TaskActionID);

    [Fact]
    public void Descriptions_fill_the_target_and_level_and_are_empty_without_a_translation()
    {
        var toLevel = MergeAnyToLevelTaskDescriptorConfig.CreateMergeAnyToLevelTaskDescriptorConfig(GameActionIdentifier.MergeAnyToLevelXOrHigher,
            "BRNX/Tasks/Descriptions/MergeToLevel", 5);
        // The 3 is the count passed in by the caller, the 5 the level kept in the descriptor.
        Assert.Equal("Make 3 items of level 5 or higher", toLevel.DisplayName(3));
        // A missing term gives an empty text, not the term itself.
        Assert.Equal("", TaskDescriptorConfig.CreateTaskDescriptorConfig(GameActionIdentifier.MergeItems, "BRNX/Tasks/NoSuchTerm").DisplayName(3));
    }

    [Fact]
    public void A_reward_left_at_its_defaults_gives_one_track_point()
    {
        Assert.Equal(1, new TaskRewardConfig().RewardTrackPoints);
        // The JSON leaves the points out, so the default of 1 must survive deserializing. The two
        // lists run in parallel: "coins" at position 0 has its 40 at position 0, and Coins finds
        // it by id.
        var fromData = Records.Deserialize<TaskRewardConfig>("""{"_inventoryItemIds": ["coins"], "_inventoryItemQuantities": [40]}""")!;
        Assert.Equal(1, fromData.RewardTrackPoints);
        Assert.Equal(40, fromData.Coins);
    }

    [Fact]
    public void A_set_asset_reads_each_descriptor_kind_from_its_data()
    {
        // "$kind" picks the descriptor type, and with it the fields that are read: a target level,
        // an action id alone, or a track id.
        const string json = """
            {"_id": "S", "_isTimeLimited": true, "_timeLimitInSeconds": 60, "_taskSequences": [{"_id": "Q", "_tasks": [
              {"_taskId": "A", "_timesToPerformAction": 2, "_descriptor": {"$kind": "mergeAnyToLevel", "_id": "MergeAnyToLevelXOrHigher", "_targetLevel": 4}},
              {"_taskId": "B", "_timesToPerformAction": 1, "_descriptor": {"$kind": "action", "_id": "DailyLogin"}}]}],
             "_rewardTrack": {"_id": "R", "_tasks": [{"_taskId": "C", "_timesToPerformAction": 5, "_descriptor": {"$kind": "rewardTrack", "_rewardTrackId": "SetTrack"}}]}}
            """;
        var set = Records.Deserialize<TaskSetConfig>(json)!;
        // The first id joins two fields, the "_id" and the target level 4, which shows that the
        // level was read into the right type.
        Assert.Equal(["MergeAnyToLevelXOrHigher.4", "DailyLogin"], set.TaskSequences[0]!.Tasks.Select(t => t!.TaskActionID));
        Assert.Equal("SetTrack", set.RewardTrack!.Tasks[0]!.TaskActionID);
        Assert.True(set.IsTimeLimited);
    }
}
