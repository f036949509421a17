namespace Quorvanta.Scheduling.Runtime;

public sealed partial class SchedulerProcessor
{
    /// <summary>
    /// One cycle: end expired windows, forget long-ended ones, start due ones, then complete the
    /// unregistrations asked for so far. True when the saved state changed.
    /// </summary>
    public async Task<bool> UpdateAsync()
    {
        var times = await GetTimesForScheduleTimeTypes();
        var ended = await ProcessRunningScheduledItems(times);
        var pruned = await ProcessEndedScheduledItems(times);
        var started = await ProcessUnscheduledItems(times);
        ProcessUnregistrations();
        return ended || pruned || started;
    }

    private async Task<bool> ProcessRunningScheduledItems(Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        var result = false;
        foreach (var (featureId, controller) in _registeredControllers.ToList())
        {
            if (IsSkippedInCycle(featureId, controller)) continue;
            await GuardFeatureStep(featureId, "running scheduled items", async () =>
            {
                foreach (var item in State.GetScheduledItemsForFeature(featureId).Values.ToList())
                {
                    if (item == null)
                    {
                        ReportNullItem(featureId);
                        continue;
                    }
                    if (item.CurrentState != ScheduleState.Started) continue;
                    result = await TryEndExpiredScheduledItem(controller, item, times) || result;
                    ThrowIfCancelled(featureId);
                }
            });
        }
        return result;
    }

    private async Task<bool> TryEndExpiredScheduledItem(ISchedulableFeatureController? controller, ScheduledItem item, Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        if (controller == null)
        {
            Logger.Log("Cannot end expired scheduled item for null feature controller.", LogLevel.Warning);
            return false;
        }
        // A window is open while start <= now < end.
        if (times[item.TimeType] is not { } now || now < item.EndDate) return false;
        return await TryMoveScheduledItemToState(controller, item, ScheduleState.Ended);
    }

    private async Task<bool> ProcessEndedScheduledItems(Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        var result = false;
        foreach (var (featureId, controller) in _registeredControllers.ToList())
        {
            if (IsSkippedInCycle(featureId, controller)) continue;
            await GuardFeatureStep(featureId, "ended scheduled items", () =>
            {
                var items = State.GetScheduledItemsForFeature(featureId);
                var marked = new List<string>();
                foreach (var (scheduleId, item) in items)
                {
                    if (item == null)
                    {
                        ReportNullItem(featureId);
                        continue;
                    }
                    if (item.CurrentState is not (ScheduleState.Ended or ScheduleState.CriticalError)) continue;
                    if (times[item.TimeType] is { } now && now >= item.EndDate && now - item.EndDate >= _pruneEndedScheduledItemsThreshold)
                    {
                        marked.Add(scheduleId);
                    }
                    ThrowIfCancelled(featureId);
                }
                foreach (var scheduleId in marked)
                {
                    if (!items.Remove(scheduleId, out var removed)) continue;
                    Logger.Log(string.Format("Scheduled item {0} with state {1} and end date {2} for controller {3} removed from scheduler state.",
                        scheduleId, removed.CurrentState, removed.EndDate, featureId), LogLevel.Debug);
                    result = true;
                }
                return Task.CompletedTask;
            });
        }
        return result;
    }

    private async Task<bool> ProcessUnscheduledItems(Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        var result = false;
        foreach (var (featureId, bySchedule) in _unscheduledItemsByFeatureIdAndScheduleId.ToList())
        {
            await GuardFeatureStep(featureId, "unscheduled items", async () =>
            {
                ThrowIfCancelled(featureId);
                // A copy: a registration that waited for the server time may add a schedule meanwhile.
                foreach (var (scheduleId, candidates) in bySchedule.ToList())
                {
                    result = await ProcessUnscheduledItems(featureId, scheduleId, candidates, times) || result;
                    ThrowIfCancelled(featureId);
                }
            });
        }
        return result;
    }

    /// <summary>
    /// Runs one feature's part of a cycle step. A cancellation (the feature is unregistering) or a failure
    /// ends that feature's part with a log line; the step goes on with the next feature and keeps its result.
    /// </summary>
    private static async Task GuardFeatureStep(string featureId, string work, Func<Task> featureStep)
    {
        try
        {
            await featureStep();
        }
        catch (OperationCanceledException)
        {
            Logger.Log("Schedulable feature controller " + featureId + " processing " + work + " was cancelled.", LogLevel.Warning);
        }
        catch (Exception e)
        {
            Logger.Log("Error processing " + work + " for controller " + featureId, LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>One schedule: a schedule has at most one open window; otherwise the earliest due candidate starts.</summary>
    private async Task<bool> ProcessUnscheduledItems(string featureId, string scheduleId, List<ScheduledItem> unscheduledItems, Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        if (State.TryGetScheduledItem(featureId, scheduleId, out var stored) && stored != null)
        {
            if (stored.CurrentState == ScheduleState.NotScheduled) return await StartItem(featureId, stored, unscheduledItems);
            if (stored.CurrentState == ScheduleState.Started) return false;
        }
        var soonest = GetSoonestItemToSchedule(unscheduledItems, times);
        return soonest != null && await StartItem(featureId, soonest, unscheduledItems);
    }

    /// <summary>The due candidate with the earliest start; the first in the list among equal starts.</summary>
    private static ScheduledItem? GetSoonestItemToSchedule(List<ScheduledItem> unscheduledItems, Dictionary<ScheduleTimeType, DateTimeOffset?> times)
    {
        ScheduledItem? soonest = null;
        foreach (var candidate in unscheduledItems)
        {
            if (times[candidate.TimeType] is not { } now || now < candidate.StartDate || now >= candidate.EndDate) continue;
            if (soonest == null || candidate.StartDate < soonest.StartDate) soonest = candidate;
        }
        return soonest;
    }

    private async Task<bool> StartItem(string featureId, ScheduledItem item, List<ScheduledItem> unscheduledItems)
    {
        try
        {
            _registeredControllers.TryGetValue(featureId, out var controller);
            await TryMoveScheduledItemToState(controller, item, ScheduleState.Started);
            // Stored whatever the move left it in: a refused or failed start is retried at the next registration.
            State.StoreScheduledItem(item);
            Logger.Log(string.Format("Stored new scheduled item {0} for controller {1} with state {2}.\nStart date: {3}\nEnd date: {4}",
                item.ScheduleIdentifier, featureId, item.CurrentState, item.StartDate, item.EndDate), LogLevel.Debug);
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Unexpected error scheduling unscheduled item for controller " + featureId, LogLevel.Error);
            Logger.LogException(e);
            return false;
        }
        finally
        {
            unscheduledItems.Remove(item);
        }
    }

    /// <summary>The last step of a cycle: unregistrations complete; stored items stay untouched.</summary>
    private void ProcessUnregistrations()
    {
        foreach (var featureId in _unregisteringFeatureControllers.ToList())
        {
            if (_controllerCancellationTokens.Remove(featureId, out var source)) source.Dispose();
            _registeredControllers.Remove(featureId);
            _registeringFeatureControllers.Remove(featureId);
            _unregisteringFeatureControllers.Remove(featureId);
            _initializingNewScheduledItemsForControllers.Remove(featureId);
            _unscheduledItemsByFeatureIdAndScheduleId.Remove(featureId);
            Logger.Log("Feature controller " + featureId + " unregistered with the scheduler.", LogLevel.Debug);
        }
    }

    private bool IsSkippedInCycle(string featureId, ISchedulableFeatureController? controller) =>
        controller == null
        || _registeringFeatureControllers.Contains(featureId)
        || _unregisteringFeatureControllers.Contains(featureId);
}
