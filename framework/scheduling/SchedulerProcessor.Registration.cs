/*
 * Takes a feature into the scheduler and out again. Registration runs in three stages: it waits
 * for readiness, replays the feature's stored items, then builds new candidate windows without
 * making the caller wait. A cancellation source per feature id links the two directions:
 * Unregister cancels it, and the registration stages check it between awaits. Id sets mark work in
 * progress, because other calls can run at every await. The candidates land in a dictionary keyed
 * by feature and then schedule, which the soonest-item lookup reads.
 */
using Engine.Async;

namespace Quorvanta.Scheduling.Runtime;

public sealed partial class SchedulerProcessor
{
    /// <summary>
    /// Waits until registrations may proceed, re-announces the feature's stored items, registers it and then
    /// starts building its candidate windows in the background. Failures are logged, never thrown.
    /// </summary>
    public async Task Register(ISchedulableFeatureController? controller)
    {
        if (controller == null)
        {
            Logger.Log("Cannot register null feature controller with the scheduler.", LogLevel.Warning);
            return;
        }
        var featureId = controller.SchedulableFeatureId;
        if (_registeringFeatureControllers.Contains(featureId))
        {
            Logger.Log("Feature controller " + featureId + " is already being registered with the scheduler.", LogLevel.Warning);
            return;
        }
        if (_registeredControllers.ContainsKey(featureId))
        {
            Logger.Log("Feature controller " + featureId + " is already registered with the scheduler.", LogLevel.Warning);
            return;
        }
        // Marked before the first await, so a second call for the same id that arrives during the
        // wait is turned away above.
        _registeringFeatureControllers.Add(featureId);
        var source = new CancellationTokenSource();
        // Stored before the readiness wait so that Unregister can already cancel a registration
        // that is still waiting. It replaces any earlier source kept under this id.
        _controllerCancellationTokens[featureId] = source;
        try
        {
            await _readyToAcceptRegistrationsTask();
            // The readiness task is given no token, so a cancel during the wait takes effect only
            // once that task completes.
            ThrowIfCancelled(source);
            // Runs before the feature counts as registered. Cancellation comes back out of this
            // call and skips the next line, while other replay errors are logged inside and
            // registration goes on.
            await InitializeExistingScheduledItemsWithController(controller);
            _registeredControllers[featureId] = controller;
            Logger.Log("Feature controller " + featureId + " registered with the scheduler.", LogLevel.Debug);
            // The replay checks for cancellation only after an item it has moved, so a cancel
            // during the clock wait of a skipped last item shows up here. The entry just added
            // stays, and only the building of candidates is skipped.
            ThrowIfCancelled(source);
            // Deliberately not awaited, since it may wait a long time for the server time. Its own
            // try block logs cancellation and errors, so Register can complete before any window
            // exists.
            _ = CreateNewScheduledItemsForController(controller);
        }
        catch (OperationCanceledException)
        {
            Logger.Log("Schedulable feature controller " + featureId + " registration was cancelled.", LogLevel.Warning);
        }
        catch (Exception e)
        {
            Logger.Log("Error registering schedulable feature controller " + featureId, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            // Cleared on every outcome, so a registration that failed before the feature was added
            // can be tried again.
            _registeringFeatureControllers.Remove(featureId);
        }
    }

    /// <summary>Cancels the feature's work; completes at the end of the next cycle, which forgets its candidates.</summary>
    public async Task Unregister(ISchedulableFeatureController? controller)
    {
        if (controller == null)
        {
            Logger.Log("Cannot unregister null feature controller with the scheduler.", LogLevel.Warning);
            return;
        }
        var featureId = controller.SchedulableFeatureId;
        // A feature that is still registering is accepted too, which lets a pending registration
        // be cancelled.
        if (!_registeringFeatureControllers.Contains(featureId) && !_registeredControllers.ContainsKey(featureId))
        {
            Logger.Log("Feature controller " + featureId + " is not registering or registered with the scheduler.", LogLevel.Warning);
            return;
        }
        if (_unregisteringFeatureControllers.Contains(featureId))
        {
            Logger.Log("Feature controller " + featureId + " is already being unregistered with the scheduler.", LogLevel.Warning);
            // A second caller waits for the same completion as the first, so both return only when
            // the feature is out of the set.
            await Frames.WaitUntil(() => !_unregisteringFeatureControllers.Contains(featureId));
            return;
        }
        _unregisteringFeatureControllers.Add(featureId);
        // Cancelling only signals: running work stops at its next check or at a wait that was
        // given the token.
        if (_controllerCancellationTokens.TryGetValue(featureId, out var source)) source.Cancel();
        Logger.Log("Unregistering feature controller " + featureId + " with the scheduler.", LogLevel.Debug);
        // Nothing in this method removes the id, so the wait lasts until a cycle does. Without a
        // running cycle it does not complete.
        await Frames.WaitUntil(() => !_unregisteringFeatureControllers.Contains(featureId));
    }

    /// <summary>Cancels the work in flight for every feature at once (the scheduler is going away; no cycle will run again).</summary>
    public void CancelAll()
    {
        // Signals only and waits for nothing, because the wait in Unregister depends on a further
        // cycle.
        foreach (var source in _controllerCancellationTokens.Values) source.Cancel();
    }

    /// <summary>Unregisters every registered feature, one after the other (registrations in progress are left).</summary>
    public async Task UnregisterAll()
    {
        if (_unregisteringAllProcessors)
        {
            Logger.Log("Feature scheduler is already unregistering all schedulable feature controllers.", LogLevel.Warning);
            return;
        }
        _unregisteringAllProcessors = true;
        try
        {
            // Iterates over a copy, since the dictionary can change during the awaits and that
            // would break a live enumeration. Each feature is marked only after the previous one
            // has completed.
            foreach (var controller in _registeredControllers.Values.ToList())
            {
                try
                {
                    await Unregister(controller);
                }
                catch (Exception e)
                {
                    Logger.Log("Error unregistering schedulable feature controller " + controller?.SchedulableFeatureId, LogLevel.Error);
                    Logger.LogException(e);
                }
            }
        }
        finally
        {
            _unregisteringAllProcessors = false;
        }
    }

    /// <summary>Re-announces every stored item of the feature, so it can rebuild its windows after a restart.</summary>
    private async Task InitializeExistingScheduledItemsWithController(ISchedulableFeatureController? controller)
    {
        if (controller == null)
        {
            Logger.Log("Cannot initialize existing scheduled items for null feature controller.", LogLevel.Warning);
            return;
        }
        var featureId = controller.SchedulableFeatureId;
        try
        {
            ThrowIfCancelled(featureId);
            var allowFallback = controller.AllowStartedServerTimeItemsToFallBackToDeviceTime;
            // A copy again, because feature code runs during the awaits below and may change the
            // stored items.
            foreach (var item in State.GetScheduledItemsForFeature(featureId).Values.ToList())
            {
                if (item == null)
                {
                    ReportNullItem(featureId);
                    continue;
                }
                var now = await GetTimeForScheduleTimeType(item.TimeType);
                // Only server items of a feature that allows it fall back to the device clock.
                // This applies to stored items alone; new server windows wait for the real server
                // time.
                if (now == null && item.TimeType == ScheduleTimeType.Server && allowFallback)
                {
                    now = await GetTimeForScheduleTimeType(ScheduleTimeType.Device);
                }
                if (now == null)
                {
                    Logger.Log(string.Format("Cannot initialize existing scheduled item for controller {0} with null {1} time; also attempted to use device time: {2}",
                        featureId, item.TimeType, allowFallback), LogLevel.Warning);
                    continue;
                }
                // The start itself counts as started: with a start of 10:00, an item is skipped at
                // 09:59 and replayed at 10:00. The end date is not tested, so an item already past
                // its end is replayed as well.
                if (now < item.StartDate)
                {
                    Logger.Log(string.Format("Cannot initialize existing scheduled item for controller {0} with {1} time {2} before start date {3}.\nStart date: {4}\nEnd date: {5}",
                        featureId, item.TimeType, now, item.StartDate, item.StartDate, item.EndDate), LogLevel.Warning);
                    continue;
                }
                // Asks for the target state because the current one may be an error. An item whose
                // move was refused has TransientError as its state but keeps the requested state
                // as target, so the replay tries that move again. A failed move is recorded on the
                // item and does not stop the loop.
                await TryMoveScheduledItemToState(controller, item, item.TargetState);
                ThrowIfCancelled(featureId);
            }
        }
        catch (OperationCanceledException)
        {
            Logger.Log("Schedulable feature controller " + featureId + " existing scheduled item initialization was cancelled.", LogLevel.Warning);
            // Rethrown so that Register does not add the cancelled feature.
            throw;
        }
        catch (Exception e)
        {
            Logger.Log("Error initializing existing scheduled items for controller " + featureId, LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>Builds the feature's candidate windows once: device-clock schedules at once, server-clock
    /// ones once the server time is known (asking again every few seconds until then).</summary>
    private async Task CreateNewScheduledItemsForController(ISchedulableFeatureController? controller)
    {
        if (controller == null)
        {
            Logger.Log("Cannot create new scheduled items for null feature controller.", LogLevel.Warning);
            return;
        }
        var featureId = controller.SchedulableFeatureId;
        if (_initializingNewScheduledItemsForControllers.Contains(featureId))
        {
            Logger.Log("Feature controller " + featureId + " is already initializing new scheduled items.", LogLevel.Warning);
            return;
        }
        _initializingNewScheduledItemsForControllers.Add(featureId);
        // Taken once, so this run stays tied to the registration that started it even if the
        // source under the id is later replaced.
        var token = _controllerCancellationTokens.TryGetValue(featureId, out var source) ? source.Token : CancellationToken.None;
        try
        {
            // Without a device time the whole build ends here and is logged, so no server windows
            // are built either.
            var deviceNow = await GetTimeForScheduleTimeType(ScheduleTimeType.Device)
                ?? throw new InvalidOperationException("The device clock gave no time.");
            var deviceSchedules = await controller.GetDeviceTimeBasedSchedules(deviceNow);
            token.ThrowIfCancellationRequested();
            // Device windows are stored before the server time is asked for, so they are available
            // however long that takes.
            InitializeNewScheduledItems(controller, deviceSchedules, ScheduleTimeType.Device, deviceNow);

            var serverNow = await GetTimeForScheduleTimeType(ScheduleTimeType.Server);
            // There is no limit on tries; a time, a cancellation or an error ends the loop. With
            // the default delay of 4 s and instant answers, a server time that becomes available
            // after 10 s is picked up on the ask at 12 s.
            while (serverNow == null)
            {
                await Frames.Delay(_serverTimeFetchDelay.TotalSeconds, unscaled: true, token);
                serverNow = await GetTimeForScheduleTimeType(ScheduleTimeType.Server);
                token.ThrowIfCancellationRequested();
            }
            var serverSchedules = await controller.GetServerTimeBasedSchedules(serverNow.Value);
            token.ThrowIfCancellationRequested();
            InitializeNewScheduledItems(controller, serverSchedules, ScheduleTimeType.Server, serverNow.Value);
        }
        catch (OperationCanceledException)
        {
            Logger.Log("Schedulable feature controller " + featureId + " new scheduled item initialization was cancelled.", LogLevel.Warning);
        }
        catch (Exception e)
        {
            Logger.Log("Error initializing new scheduled items for controller " + featureId, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            _initializingNewScheduledItemsForControllers.Remove(featureId);
        }
    }

    /// <summary>
    /// Appends the windows built for one clock to the feature's candidates; a null list counts as
    /// empty. It runs once per clock, so the logging limit applies to each clock separately.
    /// </summary>
    private void InitializeNewScheduledItems(ISchedulableFeatureController? controller, IEnumerable<ISchedule>? schedules, ScheduleTimeType timeType, DateTimeOffset now)
    {
        if (controller == null)
        {
            Logger.Log("Cannot initialize new scheduled items for null feature controller.", LogLevel.Warning);
            return;
        }
        var featureId = controller.SchedulableFeatureId;
        var built = 0;
        foreach (var schedule in schedules ?? [])
        {
            var item = TryInitializeNewScheduledItem(controller, schedule, timeType, now);
            // Skipped before any dictionary entry is made, so a schedule without a window gets no
            // empty list and the lookup answers null for it.
            if (item == null) continue;
            if (!_unscheduledItemsByFeatureIdAndScheduleId.TryGetValue(featureId, out var bySchedule))
            {
                bySchedule = new OrderedDictionary<string, List<ScheduledItem>>();
                _unscheduledItemsByFeatureIdAndScheduleId.Add(featureId, bySchedule);
            }
            if (!bySchedule.TryGetValue(schedule.ScheduleIdentifier, out var candidates))
            {
                candidates = new List<ScheduledItem>();
                bySchedule.Add(schedule.ScheduleIdentifier, candidates);
            }
            candidates.Add(item);
            // Counts only items that were built. With a limit of 5 and 8 items, five are logged
            // singly and the summary below reports 3; with exactly 5 there is no summary.
            if (++built <= _MAX_SCHEDULED_ITEMS_TO_LOG_ON_SCHEDULED_FEATURE_INITIALIZATION)
            {
                Logger.Log(string.Format("Scheduled item {0} for controller {1} initialized with state {2}.\nStart date: {3}\nEnd date: {4}",
                    item.ScheduleIdentifier, featureId, item.CurrentState, item.StartDate, item.EndDate), LogLevel.Debug);
            }
        }
        if (built > _MAX_SCHEDULED_ITEMS_TO_LOG_ON_SCHEDULED_FEATURE_INITIALIZATION)
        {
            Logger.Log(string.Format("Initialized {0} additional future scheduled items for controller {1}.",
                built - _MAX_SCHEDULED_ITEMS_TO_LOG_ON_SCHEDULED_FEATURE_INITIALIZATION, featureId), LogLevel.Debug);
        }
    }

    /// <summary>
    /// Pairs the schedule with the stored item of the same identifier, or null if there is none,
    /// and leaves the decision to the builder. A null result means no candidate for this schedule.
    /// </summary>
    private ScheduledItem? TryInitializeNewScheduledItem(ISchedulableFeatureController? controller, ISchedule schedule, ScheduleTimeType timeType, DateTimeOffset now)
    {
        if (controller == null)
        {
            Logger.Log("Cannot initialize new scheduled item for null feature controller.", LogLevel.Warning);
            return null;
        }
        var featureId = controller.SchedulableFeatureId;
        State.GetScheduledItemsForFeature(featureId).TryGetValue(schedule.ScheduleIdentifier, out var stored);
        return new ScheduledItemBuilder(featureId, schedule, stored, timeType, now).BuildOrNull();
    }
}
