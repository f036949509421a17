/*
 * Claims completed tasks and turns them into rewards, reward track progress, statistics and
 * analytics. ClaimTasks first marks each task in its sequence and groups the claims by set, then
 * GrantRewards pays them and advances the tracks, and only then are the states saved and listeners
 * told. Live targets and rewards come from the global relationship cache, with the values saved in
 * the task as fallback. The static point helpers measure a track by its steps' targets and also
 * feed the analytics.
 */
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

public partial class TaskController
{
    /// <summary>
    /// Claims every listed task that is claimable somewhere (in list order, sets in state order), grants
    /// their rewards as one merged reward, moves the reward tracks forward, counts the claims, saves and
    /// raises <see cref="TasksClaimedEvent"/>, also with an empty list. Callers start it without awaiting.
    /// </summary>
    public async System.Threading.Tasks.Task ClaimTasks(List<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // The claims and their rewards land together.
        using var save = SaveGroup.Begin();
        var claimed = new List<Task>();
        var claimedBySet = new List<(TaskSet Set, List<Task> Tasks)>();
        foreach (var task in tasks)
        {
            if (task == null) continue;
            // The copy keeps the walk valid if the state's list changes meanwhile. The walk goes
            // on after a claim, so each set is asked about the task.
            foreach (var set in TasksState?.taskSets?.ToList() ?? new List<TaskSet>())
            {
                if (set == null || !set.IsTaskClaimable(task, out var sequence)) continue;
                Logger.Log("Claiming task " + task.TaskActionId + " in task set " + set.ID + ".", LogLevel.Debug);
                sequence!.Claim(task);
                claimed.Add(task);
                // Claims are grouped by set instance, since GrantRewards needs each set's own
                // reward track.
                var entry = claimedBySet.FindIndex(e => ReferenceEquals(e.Set, set));
                if (entry < 0) claimedBySet.Add((set, new List<Task> { task }));
                else claimedBySet[entry].Tasks.Add(task);
                // Sent before GrantRewards runs, so the track progress reported here does not yet
                // hold the points earned by this batch.
                SendClaimAnalytics(set, task);
            }
        }
        await GrantRewards(claimedBySet);
        Save();
        // Listeners run after the rewards are granted and the states saved, but still inside the
        // save group, which ends with the method.
        TasksClaimedEvent?.Invoke(claimed);
    }

    // One merged grant; each track's points go to its current step; then both claim counts (also 0).
    private async System.Threading.Tasks.Task GrantRewards(List<(TaskSet Set, List<Task> Tasks)> claimedBySet)
    {
        var rewards = new List<TaskReward>();
        var trackPoints = new List<(TaskSequence Track, int Points)>();
        var trackRewardsClaimed = 0;
        var taskRewardsClaimed = 0;
        var cache = TaskRelationshipCache.Instance;
        foreach (var (set, setTasks) in claimedBySet)
        {
            var track = set.RewardTrack;
            foreach (var task in setTasks)
            {
                // The configured reward wins over the one saved in the task; an empty reward
                // stands in when neither exists, so the merge gets no null.
                var reward = (cache != null ? cache.GetTaskReward(task) : task.Reward) ?? new TaskReward();
                rewards.Add(GetScaledReward(set, task, reward));
                if (track != null)
                {
                    // Points are summed per track instance: two tasks of one set worth 10 and 15
                    // leave a single entry of 25.
                    var at = trackPoints.FindIndex(e => ReferenceEquals(e.Track, track));
                    if (at < 0) trackPoints.Add((track, reward.RewardTrackPoints));
                    else trackPoints[at] = (track, trackPoints[at].Points + reward.RewardTrackPoints);
                }
                if (track != null && track.HoldsByReference(task)) trackRewardsClaimed++;
                else taskRewardsClaimed++;
            }
        }
        var merged = TaskReward.Merge(rewards);
        if (RewardController.Instance is { } rewardController) await rewardController.StoreAndUpdateUniversalReward(merged);

        foreach (var (track, points) in trackPoints)
        {
            // A track without a current step takes no points.
            if (track.GetCurrentTask() is not { } current) continue;
            // The points are passed as a statistic change under the current step's own action id:
            // a step at 30 receiving 25 gets the increment 25 and the total 55.
            track.ApplyProgress(new ReportedLifetimeStatisticsChange(current.TaskActionId ?? string.Empty, points, current.TimesActionPerformed + points));
        }
        var statistics = LifetimeStatisticsController.Instance;
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.RewardTrackRewardsClaimed, null, null, trackRewardsClaimed);
        statistics.UpdateLifetimeStatistic(GameActionIdentifier.TasksClaimed, null, null, taskRewardsClaimed);
    }

    /// <summary>A copy of the reward whose experience is scaled by the player's level; the set and task are not used.</summary>
    public TaskReward GetScaledReward(TaskSet? set, Task? task, TaskReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // Without a save manager the level counts as 0.
        var level = SaveManager.Instance?.CurrentLevel ?? 0;
        return new TaskReward(reward._energy, reward._coins, reward._gems, reward._zestCoin, reward._cash,
            reward.GetScaledExperienceReward(level, _expRewardScalingPerLevel), reward._vipPoints, reward._itemIds?.ToArray(), reward._rewardTrackPoints);
    }

    /// <summary>The sum of the targets of every step of the track.</summary>
    public static int GetRewardTrackTotalPoints(TaskSequence track)
    {
        ArgumentNullException.ThrowIfNull(track);
        return (track.Tasks ?? new List<Task>()).Where(t => t != null).Sum(Target);
    }

    /// <summary>The targets of the claimable and of the claimed steps, plus the progress of the current step.</summary>
    public static int GetRewardTrackProgressPoints(TaskSequence track)
    {
        ArgumentNullException.ThrowIfNull(track);
        // Finished steps count with their full target, not their own progress: a claimed step of
        // 10, a claimable one of 20 and a current one at 5 give 35.
        return track.GetClaimableTasks().Sum(Target) + track.GetClaimedTasks().Sum(Target) + (track.GetCurrentTask()?.TimesActionPerformed ?? 0);
    }

    public static int GetRewardTrackProgressPointsForTaskSet(TaskSet set) => set.RewardTrack is { } track ? GetRewardTrackProgressPoints(track) : 0;

    /// <summary>
    /// A result of 0 means either no track or a track whose targets add up to nothing.
    /// </summary>
    public static int GetRewardTrackTotalPointsForTaskSet(TaskSet set) => set.RewardTrack is { } track ? GetRewardTrackTotalPoints(track) : 0;

    /// <summary>
    /// The saved target is read here only when no cache exists; the cache itself uses it for
    /// endless tasks and for tasks whose config is gone.
    /// </summary>
    private static int Target(Task task) => TaskRelationshipCache.Instance?.GetTimesToPerformAction(task) ?? task.TimesToPerformAction;

    // "Reward_Track_Reward_Claimed" for a step of the set's track, else "Task_Completed", with the parameters in their fixed order.
    private void SendClaimAnalytics(TaskSet set, Task task)
    {
        var track = set.RewardTrack;
        var isTrackStep = track != null && track.HoldsByReference(task);
        // The unscaled reward names the type and the experience, the scaled one gives the amount.
        // They agree on the currency because scaling changes experience alone.
        var unscaled = (TaskRelationshipCache.Instance?.GetTaskReward(task) ?? task.Reward) ?? new TaskReward();
        var scaled = GetScaledReward(set, task, unscaled);
        var parameters = new List<AnalyticsParameter>
        {
            new(AnalyticsParameterName.TaskSetType, EnumUtilsName(GetTaskSetType(set))),
            new(AnalyticsParameterName.TaskActionID, task.TaskActionId),
            new(AnalyticsParameterName.TimesActionRequired, (long)Target(task)),
            new(AnalyticsParameterName.RewardType, RewardType(unscaled)),
            new(AnalyticsParameterName.RewardAmount, RewardAmount(scaled)),
        };
        if (unscaled.Experience > 0) parameters.Add(new(AnalyticsParameterName.ExperienceAmount, (long)unscaled.Experience));
        if (set.IsTimeLimited) parameters.Add(new(AnalyticsParameterName.TaskSetStartDate, LocalTicksToUnixMilliseconds(set._startDateTimeTicks)));
        if (track is { Tasks.Count: > 0 })
        {
            var progress = GetRewardTrackProgressPoints(track);
            var total = GetRewardTrackTotalPoints(track);
            parameters.Add(new(AnalyticsParameterName.CurrentTaskSetProgress, (long)progress));
            parameters.Add(new(AnalyticsParameterName.ProgressRequiredToCompleteTaskSet, (long)total));
            // A fraction, not a figure out of 100: 35 of 60 points gives about 0.58. The cast
            // avoids integer division, and a total of 0 reports 0 instead of dividing by it.
            parameters.Add(new(AnalyticsParameterName.TaskSetCompletionPercentage, total == 0 ? 0d : (double)progress / total));
        }
        AnalyticsReporter.LogEvent(isTrackStep ? AnalyticsEventName.RewardTrackRewardClaimed : AnalyticsEventName.TaskCompleted, parameters.ToArray());
    }

    private static string EnumUtilsName(TaskSetType type) => Brewnix.Utils.EnumUtils.ToCachedString(type);

    // The first positive currency names the type; else the first item id; else "Unknown".
    private static string RewardType(TaskReward reward)
    {
        // The order of these checks must match the array in RewardAmount, or the type and the
        // amount would describe different currencies. With 5 gems and 100 cash the pair is "Gems"
        // and 5.
        if (reward.Coins > 0) return nameof(TaskRewardType.Coins);
        if (reward.Gems > 0) return nameof(TaskRewardType.Gems);
        if (reward.Energy > 0) return nameof(TaskRewardType.Energy);
        if (reward.Cash > 0) return nameof(TaskRewardType.Cash);
        if (reward.ZestCoin > 0) return nameof(TaskRewardType.ZestCoin);
        if (reward.VipPoints > 0) return nameof(TaskRewardType.VipPoints);
        var items = reward.ItemIds;
        // An item reward is named by its first id, not by the word "Item"; a reward of experience
        // alone ends up as "Unknown".
        return items.Count > 0 ? items[0] : nameof(TaskRewardType.Unknown);
    }

    private static long RewardAmount(TaskReward reward)
    {
        foreach (var amount in new[] { reward.Coins, reward.Gems, reward.Energy, reward.Cash, reward.ZestCoin, reward.VipPoints })
            if (amount > 0) return amount;
        // With no positive currency the amount is the number of items, so an "Unknown" reward
        // reports 0.
        return reward.ItemIds.Count;
    }

    private static long LocalTicksToUnixMilliseconds(long localTicks)
    {
        // The ticks are local wall-clock time. The kind stays unspecified because DateTimeOffset
        // throws when a UTC or local kind disagrees with the given offset.
        var local = new DateTime(localTicks, DateTimeKind.Unspecified);
        // The offset is looked up for that very date in the game clock's zone, so daylight saving
        // is respected: 08:00 at two hours ahead of UTC becomes 06:00 UTC.
        return new DateTimeOffset(local, Clock.Provider.LocalTimeZone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
    }
}
