namespace Quorvanta.Scheduling.Runtime;

public sealed partial class SchedulerProcessor
{
    /// <summary>
    /// One cycle: end expired windows, forget long-ended ones, start due ones, then complete the
    /// unregistrations asked for so far. True when the saved state changed.
    /// </summary>
    public Task<bool> UpdateAsync()
    {
        // A cycle with nothing to do, on clocks that answer at once, finishes without a task: it runs every second.
        try
        {
            if (!TryGetTimesAtOnce(out var times, out var pending)) return UpdateAsync(pending);
            return HasWorkDue(times) ? UpdateAsync(times) : NothingChanged;
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    /// <summary>What <see cref="UpdateAsync()"/> returns for a cycle that found nothing to do.</summary>
    internal static readonly Task<bool> NothingChanged = Task.FromResult(false);

    private async Task<bool> UpdateAsync(PendingTimes pending) => await UpdateAsync(await pending.CompleteAsync(this));

    private async Task<bool> UpdateAsync(ScheduleTimes times)
    {
        var ended = await ProcessRunningScheduledItems(times);
        var pruned = ProcessEndedScheduledItems(times);
        var started = await ProcessUnscheduledItems(times);
        ProcessUnregistrations();
        return ended || pruned || started;
    }

    private async Task<bool> ProcessRunningScheduledItems(ScheduleTimes times)
    {
        var result = false;
        // Copies: registrations and unregistrations go on at the awaits.
        var controllers = Rent(_controllerSnapshots);
        controllers.AddRange(_registeredControllers);
        var items = Rent(_itemSnapshots);
        try
        {
            foreach (var (featureId, controller) in controllers)
            {
                if (IsSkippedInCycle(featureId, controller)) continue;
                try
                {
                    items.Clear();
                    items.AddRange(State.GetScheduledItemsForFeature(featureId).Values);
                    foreach (var item in items)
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
                }
                catch (Exception e)
                {
                    ReportFeatureStepFailure(featureId, "running scheduled items", e);
                }
            }
        }
        finally
        {
            Return(_controllerSnapshots, controllers);
            Return(_itemSnapshots, items);
        }
        return result;
    }

    private async Task<bool> TryEndExpiredScheduledItem(ISchedulableFeatureController? controller, ScheduledItem item, ScheduleTimes times)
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

    private bool ProcessEndedScheduledItems(ScheduleTimes times)
    {
        var result = false;
        var controllers = Rent(_controllerSnapshots);
        controllers.AddRange(_registeredControllers);
        try
        {
            foreach (var (featureId, controller) in controllers)
            {
                if (IsSkippedInCycle(featureId, controller)) continue;
                try
                {
                    result = PruneEndedScheduledItems(featureId, times) || result;
                }
                catch (Exception e)
                {
                    ReportFeatureStepFailure(featureId, "ended scheduled items", e);
                }
            }
        }
        finally
        {
            Return(_controllerSnapshots, controllers);
        }
        return result;
    }

    private bool PruneEndedScheduledItems(string featureId, ScheduleTimes times)
    {
        var result = false;
        var items = State.GetScheduledItemsForFeature(featureId);
        List<string>? marked = null;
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
                (marked ??= new List<string>()).Add(scheduleId);
            }
            ThrowIfCancelled(featureId);
        }
        if (marked == null) return false;
        foreach (var scheduleId in marked)
        {
            if (!items.Remove(scheduleId, out var removed)) continue;
            Logger.Log(string.Format("Scheduled item {0} with state {1} and end date {2} for controller {3} removed from scheduler state.",
                scheduleId, removed.CurrentState, removed.EndDate, featureId), LogLevel.Debug);
            result = true;
        }
        return result;
    }

    private async Task<bool> ProcessUnscheduledItems(ScheduleTimes times)
    {
        var result = false;
        var features = Rent(_featureSnapshots);
        features.AddRange(_unscheduledItemsByFeatureIdAndScheduleId);
        var schedules = Rent(_scheduleSnapshots);
        try
        {
            foreach (var (featureId, bySchedule) in features)
            {
                try
                {
                    ThrowIfCancelled(featureId);
                    // A copy: a registration that waited for the server time may add a schedule meanwhile.
                    schedules.Clear();
                    schedules.AddRange(bySchedule);
                    foreach (var (scheduleId, candidates) in schedules)
                    {
                        result = await ProcessUnscheduledItems(featureId, scheduleId, candidates, times) || result;
                        ThrowIfCancelled(featureId);
                    }
                }
                catch (Exception e)
                {
                    ReportFeatureStepFailure(featureId, "unscheduled items", e);
                }
            }
        }
        finally
        {
            Return(_featureSnapshots, features);
            Return(_scheduleSnapshots, schedules);
        }
        return result;
    }

    /// <summary>
    /// The end of one feature's part of a cycle step that failed. A cancellation (the feature is unregistering)
    /// or a failure ends that feature's part with a log line; the step goes on with the next feature and keeps its result.
    /// </summary>
    private static void ReportFeatureStepFailure(string featureId, string work, Exception failure)
    {
        if (failure is OperationCanceledException)
        {
            Logger.Log("Schedulable feature controller " + featureId + " processing " + work + " was cancelled.", LogLevel.Warning);
            return;
        }
        Logger.Log("Error processing " + work + " for controller " + featureId, LogLevel.Error);
        Logger.LogException(failure);
    }

    // The copies a cycle step walks are reused; a step that runs while another holds its list takes a new one.
    private readonly Stack<List<KeyValuePair<string, ISchedulableFeatureController>>> _controllerSnapshots = new();
    private readonly Stack<List<ScheduledItem>> _itemSnapshots = new();
    private readonly Stack<List<KeyValuePair<string, OrderedDictionary<string, List<ScheduledItem>>>>> _featureSnapshots = new();
    private readonly Stack<List<KeyValuePair<string, List<ScheduledItem>>>> _scheduleSnapshots = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.TryPop(out var list) ? list : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>One schedule: a schedule has at most one open window; otherwise the earliest due candidate starts.</summary>
    private async Task<bool> ProcessUnscheduledItems(string featureId, string scheduleId, List<ScheduledItem> unscheduledItems, ScheduleTimes times)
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
    private static ScheduledItem? GetSoonestItemToSchedule(List<ScheduledItem> unscheduledItems, ScheduleTimes times)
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
        if (_unregisteringFeatureControllers.Count == 0) return;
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

    /// <summary>
    /// Whether a cycle at <paramref name="times"/> would do anything: end, forget or start a window, report a
    /// missing item, or complete an unregistration. The same tests as the cycle's steps, without their work.
    /// </summary>
    private bool HasWorkDue(ScheduleTimes times)
    {
        if (_unregisteringFeatureControllers.Count > 0) return true;
        foreach (var (featureId, controller) in _registeredControllers)
        {
            if (IsSkippedInCycle(featureId, controller)) continue;
            foreach (var item in State.GetScheduledItemsForFeature(featureId).Values)
            {
                if (item == null) return true;
                if (times[item.TimeType] is not { } now || now < item.EndDate) continue;
                if (item.CurrentState == ScheduleState.Started) return true;
                if (item.CurrentState is ScheduleState.Ended or ScheduleState.CriticalError && now - item.EndDate >= _pruneEndedScheduledItemsThreshold) return true;
            }
        }
        foreach (var (featureId, bySchedule) in _unscheduledItemsByFeatureIdAndScheduleId)
        {
            if (_controllerCancellationTokens.TryGetValue(featureId, out var source) && source.IsCancellationRequested) return true;
            foreach (var (scheduleId, candidates) in bySchedule)
            {
                if (State.TryGetScheduledItem(featureId, scheduleId, out var stored) && stored != null)
                {
                    if (stored.CurrentState == ScheduleState.NotScheduled) return true;
                    if (stored.CurrentState == ScheduleState.Started) continue;
                }
                if (GetSoonestItemToSchedule(candidates, times) != null) return true;
            }
        }
        return false;
    }

    private bool IsSkippedInCycle(string featureId, ISchedulableFeatureController? controller) =>
        controller == null
        || _registeringFeatureControllers.Contains(featureId)
        || _unregisteringFeatureControllers.Contains(featureId);
}
