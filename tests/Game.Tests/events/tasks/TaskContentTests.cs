/*
 * Loads the shipped daily, weekly and quest sets once and checks their content against the item
 * catalogue, the statistics and the translations. SequencesOf and AllTasks flatten the sets, so
 * that a check can walk tasks together with the set and sequence they sit in. Failure messages
 * carry the task id, because one test covers many tasks. The last test fixes the numbers of the
 * design, so a deliberate change to the assets has to be made there too.
 */
using System.Text.RegularExpressions;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Brewnix.Utils;
using Engine.Localization;

namespace Game.Tests.Events.Tasks;

/// <summary>Walks the shipped task assets: every action is a statistic the game counts, every reward resolves, every text exists.</summary>
public sealed partial class TaskContentTests : TasksTest
{
    /// <summary>
    /// Static, hence shared by the tests of this class: they may read the sets but must not change
    /// them.
    /// </summary>
    private static readonly TaskSetConfig Daily = TaskConfigAssets.LoadSet(TaskConfigAssets.DailyPath)!;
    private static readonly TaskSetConfig Weekly = TaskConfigAssets.LoadSet(TaskConfigAssets.WeeklyPath)!;
    private static readonly TaskSetConfig Quests = TaskConfigAssets.LoadSet(TaskConfigAssets.QuestsPath)!;

    /// <summary>
    /// The reward track is walked like any other sequence. OfType drops null entries, so a set
    /// without a track adds nothing.
    /// </summary>
    private static IEnumerable<TaskSequenceConfig> SequencesOf(TaskSetConfig set) =>
        set.TaskSequences.Append(set.RewardTrack).OfType<TaskSequenceConfig>();

    private static IEnumerable<(TaskSetConfig Set, TaskSequenceConfig Sequence, TaskConfig Task)> AllTasks() =>
        new[] { Daily, Weekly, Quests }.SelectMany(set => SequencesOf(set).SelectMany(s => s.Tasks.OfType<TaskConfig>().Select(t => (set, s, t))));

    /// <summary>
    /// Only one alternative can match, and its groups tell which: "MergeAnyToLevelXOrHigher.5"
    /// fills groups 1 and 2, "MergeLineToLevelXOrHigher.hc.6" fills 3 to 5 with the line code in 4
    /// and the level in 5.
    /// </summary>
    [GeneratedRegex(@"^(MergeAnyToLevelXOrHigher)\.(\d+)$|^(MergeLineToLevelXOrHigher)\.([a-z0-9]{2})\.(\d+)$")]
    private static partial Regex LevelStatistic();

    [Fact]
    public void Every_action_is_a_statistic_the_game_counts()
    {
        // Maps a line's two-character code to its number of items, which is the highest level a
        // task on that line can ask for.
        var lines = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems
            .ToDictionary(l => EnumUtils.GetEnumDescription(l.sequenceType), l => l.mergeSequencesItems.Count);
        var trackIds = new[] { Daily, Weekly }.SelectMany(s => s.RewardTrack!.Tasks.OfType<TaskConfig>()).Select(t => t.TaskActionID).ToHashSet();
        foreach (var (_, sequence, task) in AllTasks())
        {
            var id = task.TaskActionID;
            // Track steps carry the id of their track, which is no statistic of the game; those
            // ids are compared as a set at the end.
            if (sequence.Tasks.All(t => t?.Descriptor is RewardTrackTaskDescriptorConfig)) continue;
            var level = LevelStatistic().Match(id);
            if (level.Success && level.Groups[1].Success) Assert.InRange(int.Parse(level.Groups[2].Value), 2, 10);
            else if (level.Success)
            {
                // The line must exist on the main board, and the target may not exceed its length:
                // for a line of 8 items, level 9 could not be reached.
                Assert.True(lines.TryGetValue(level.Groups[4].Value, out var top), $"{task.TaskID}: no line {level.Groups[4].Value}");
                Assert.InRange(int.Parse(level.Groups[5].Value), 2, top);
            }
            else Assert.True(Enum.TryParse<GameActionIdentifier>(id, out _) && !trackIds.Contains(id), $"{task.TaskID}: {id} is no counted statistic");
        }
        Assert.Equal(new HashSet<string> { "DailyRewardTrack", "WeeklyRewardTrack" }, trackIds);
    }

    [Fact]
    public void Every_reward_resolves_and_every_description_has_its_text()
    {
        var catalogue = ItemFactoryConfigsHolder.LoadCatalogues().Single(c => c.GameboardId == "main").MergeSequencesItems
            .SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId!).ToHashSet();
        // A third source of reward ids beside currencies and board items; a reward must be known
        // to at least one of the three.
        var experience = Brewnix.GeneratorsUp.GeneratorsUpTransactionProcessor.Load(null).InventoryIdentifiers.ToHashSet();
        foreach (var (_, _, task) in AllTasks())
        {
            foreach (var id in task.TaskRewardConfig!._inventoryItemIds)
                Assert.True(CurrenciesTransactionProcessor.IsCurrencyIdentifier(id) || catalogue.Contains(id) || experience.Contains(id), $"{task.TaskID}: {id}");
            Assert.True(task.TaskRewardConfig._inventoryItemQuantities.All(q => q > 0), task.TaskID);
            // Looks up the term itself, since a missing one would otherwise only show as an empty
            // description.
            Assert.True(LocalizationManager.HasTerm(task.Descriptor!.FormattableDisplayName), $"{task.TaskID}: {task.Descriptor.FormattableDisplayName}");
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_sets_have_the_designed_shape()
    {
        // 86400 seconds are one day; the weekly 604800 further down are seven.
        Assert.Equal((true, 86400, 5, 3), (Daily.IsTimeLimited, Daily.TimeLimitInSeconds, Daily.TaskSequences.Length, Daily.RewardTrack!.Tasks.Length));
        Assert.All(Daily.TaskSequences, s => Assert.Single(s!.Tasks));
        Assert.Equal((true, 604800, 6, 4), (Weekly.IsTimeLimited, Weekly.TimeLimitInSeconds, Weekly.TaskSequences.Length, Weekly.RewardTrack!.Tasks.Length));
        Assert.All(Weekly.TaskSequences, s =>
        {
            Assert.InRange(s!.Tasks.Length, 2, 3);
            var targets = s.Tasks.Select(t => t!.TimesToPerformAction).ToList();
            // Comparing with a sorted copy demands targets that do not fall from one step to the
            // next; equal neighbours pass.
            Assert.Equal(targets.Order(), targets);
        });
        // The claims of a window earn at least the points of its whole track.
        foreach (var set in new[] { Daily, Weekly })
            Assert.True(set.TaskSequences.SelectMany(s => s!.Tasks).Sum(t => t!.TaskRewardConfig!.RewardTrackPoints)
                        >= set.RewardTrack!.Tasks.Sum(t => t!.TimesToPerformAction), set.ID);

        Assert.False(Quests.IsTimeLimited);
        var main = Quests.TaskSequences.Single(s => s!.ID == "Task.Sequence.MainQuest.All")!;
        Assert.InRange(main.Tasks.Length, 12, 20);
        var endless = Quests.TaskSequences.Single(s => s!.IsEndless)!;
        Assert.Equal(("MergeItems", 50, 25), (endless.Tasks[0]!.TaskActionID, endless.Tasks[0]!.TimesToPerformAction, endless.StepAmount));
        // Counts what is left beside the main quest and the endless sequence, which were each
        // picked out with Single and so must exist exactly once.
        Assert.Equal(2, Quests.TaskSequences.Count(s => s != main && !s!.IsEndless));
        // Built only for its checks: the result is thrown away, and a duplicate id would show up
        // in Errors.
        _ = new TaskRelationshipCache([Daily, Weekly, Quests]);
        Assert.Empty(Errors); // no task id is used twice
    }
}
