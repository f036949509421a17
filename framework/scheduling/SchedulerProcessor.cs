using Engine.Core;
using Quorvanta.Time.Runtime;

namespace Quorvanta.Scheduling.Runtime;

/// <summary>
/// The work of the feature scheduler. Registered features hand it their schedules; it restores their stored
/// items, builds candidate windows once per registration, and in each cycle ends expired windows, forgets
/// windows that ended 30 days ago or more, starts for every schedule the earliest due window and tells the
/// owning feature of every change. It reaches its feature only through the three functions it is given.
/// Main thread only; work interleaves at awaits.
/// </summary>
public sealed partial class SchedulerProcessor
{
    private const int _MAX_SCHEDULED_ITEMS_TO_LOG_ON_SCHEDULED_FEATURE_INITIALIZATION = 5;

    private static readonly ScheduleTimeType[] _scheduleTimeTypes = Enum.GetValues<ScheduleTimeType>().Order().ToArray();

    private readonly OrderedDictionary<string, ISchedulableFeatureController> _registeredControllers = new();
    private readonly Dictionary<string, CancellationTokenSource> _controllerCancellationTokens = new();
    private readonly HashSet<string> _registeringFeatureControllers = new();
    private readonly HashSet<string> _unregisteringFeatureControllers = new();
    private readonly HashSet<string> _initializingNewScheduledItemsForControllers = new();
    private readonly OrderedDictionary<string, OrderedDictionary<string, List<ScheduledItem>>> _unscheduledItemsByFeatureIdAndScheduleId = new();
    private readonly Func<Task> _readyToAcceptRegistrationsTask;
    private readonly Func<SchedulerState> _schedulerStateGetter;
    private readonly Func<ScheduleTimeType, Task<DateTimeOffset?>>? _timeGetterTask;
    private readonly TimeSpan _serverTimeFetchDelay;
    private readonly TimeSpan _pruneEndedScheduledItemsThreshold;
    private bool _unregisteringAllProcessors;

    /// <param name="readyToAcceptRegistrationsTask">Completes when registrations may proceed.</param>
    /// <param name="schedulerStateGetter">The current saved record, asked anew on every use.</param>
    /// <param name="overrideTimeGetterTask">The current time of a clock, or none; the device clock and the
    /// trusted network time when absent.</param>
    /// <param name="serverTimeFetchDelay">Wait between tries for the server time while building candidates (4 s).</param>
    /// <param name="pruneEndedScheduledItemsThreshold">How long after its end a finished item is kept (30 days).</param>
    public SchedulerProcessor(
        Func<Task> readyToAcceptRegistrationsTask,
        Func<SchedulerState> schedulerStateGetter,
        Func<ScheduleTimeType, Task<DateTimeOffset?>>? overrideTimeGetterTask = null,
        TimeSpan? serverTimeFetchDelay = null,
        TimeSpan? pruneEndedScheduledItemsThreshold = null)
    {
        _readyToAcceptRegistrationsTask = readyToAcceptRegistrationsTask ?? throw new ArgumentNullException(nameof(readyToAcceptRegistrationsTask));
        _schedulerStateGetter = schedulerStateGetter ?? throw new ArgumentNullException(nameof(schedulerStateGetter));
        _timeGetterTask = overrideTimeGetterTask;
        _serverTimeFetchDelay = serverTimeFetchDelay ?? TimeSpan.FromSeconds(4);
        _pruneEndedScheduledItemsThreshold = pruneEndedScheduledItemsThreshold ?? TimeSpan.FromDays(30);
    }

    private SchedulerState State => _schedulerStateGetter();

    public bool IsFeatureRegistered(string featureId) => _registeredControllers.ContainsKey(featureId);

    public bool IsFeatureRegistering(string featureId) => _registeringFeatureControllers.Contains(featureId);

    public bool IsFeatureUnregistering(string featureId) => _unregisteringFeatureControllers.Contains(featureId);

    public bool IsFeatureInitializingNewScheduledItems(string featureId) => _initializingNewScheduledItemsForControllers.Contains(featureId);

    /// <summary>The open or next window of the schedule that has not been started yet, or null.</summary>
    public Task<ScheduledItem?> GetSoonestItemToScheduleInFuture(string featureId, string scheduleId) =>
        FindSoonestItemToScheduleInFuture(featureId, scheduleId).AsTask();

    /// <summary>As <see cref="GetSoonestItemToScheduleInFuture"/>, without a task when the answer is known at once
    /// (for countdowns that ask every second).</summary>
    public ValueTask<ScheduledItem?> FindSoonestItemToScheduleInFuture(string featureId, string scheduleId)
    {
        if (!_unscheduledItemsByFeatureIdAndScheduleId.TryGetValue(featureId, out var bySchedule)
            || !bySchedule.TryGetValue(scheduleId, out var candidates))
        {
            return new ValueTask<ScheduledItem?>((ScheduledItem?)null);
        }
        return TryGetTimesAtOnce(out var times, out var pending)
            ? new ValueTask<ScheduledItem?>(SoonestInFuture(candidates, times))
            : FindSoonestItemToScheduleInFutureAsync(candidates, pending);
    }

    private async ValueTask<ScheduledItem?> FindSoonestItemToScheduleInFutureAsync(List<ScheduledItem> candidates, PendingTimes pending) =>
        SoonestInFuture(candidates, await pending.CompleteAsync(this));

    private static ScheduledItem? SoonestInFuture(List<ScheduledItem> candidates, ScheduleTimes times)
    {
        ScheduledItem? soonest = null;
        foreach (var candidate in candidates)
        {
            if (times[candidate.TimeType] is not { } now || candidate.EndDate <= now) continue;
            if (soonest == null || candidate.StartDate < soonest.StartDate) soonest = candidate;
        }
        return soonest;
    }

    /// <summary>
    /// The time of every clock, asked in order, when each answers at once (no task to wait for). Otherwise
    /// <paramref name="pending"/> holds the times so far and the clock's answer still to come.
    /// </summary>
    private bool TryGetTimesAtOnce(out ScheduleTimes times, out PendingTimes pending)
    {
        times = new ScheduleTimes();
        for (var i = 0; i < _scheduleTimeTypes.Length; i++)
        {
            var time = GetTimeForScheduleTimeType(_scheduleTimeTypes[i]);
            if (!time.IsCompletedSuccessfully)
            {
                pending = new PendingTimes(times, i, time);
                return false;
            }
            times[_scheduleTimeTypes[i]] = time.Result;
        }
        pending = default;
        return true;
    }

    /// <summary>The clocks' times while one of them is still answering: waits for it, then asks the rest.</summary>
    private readonly struct PendingTimes(ScheduleTimes times, int index, ValueTask<DateTimeOffset?> answer)
    {
        public async Task<ScheduleTimes> CompleteAsync(SchedulerProcessor processor)
        {
            var result = times;
            result[_scheduleTimeTypes[index]] = await answer;
            for (var i = index + 1; i < _scheduleTimeTypes.Length; i++)
                result[_scheduleTimeTypes[i]] = await processor.GetTimeForScheduleTimeType(_scheduleTimeTypes[i]);
            return result;
        }
    }

    private Task<ScheduleTimes> GetTimesForScheduleTimeTypes() =>
        TryGetTimesAtOnce(out var times, out var pending) ? Task.FromResult(times) : pending.CompleteAsync(this);

    private ValueTask<DateTimeOffset?> GetTimeForScheduleTimeType(ScheduleTimeType timeType) =>
        _timeGetterTask != null ? new ValueTask<DateTimeOffset?>(_timeGetterTask(timeType)) : GetDefaultTimeForScheduleTimeType(timeType);

    // Answered without a task where the time is known at once: a cycle runs every second.
    private static ValueTask<DateTimeOffset?> GetDefaultTimeForScheduleTimeType(ScheduleTimeType timeType)
    {
        switch (timeType)
        {
            case ScheduleTimeType.Device:
                return new ValueTask<DateTimeOffset?>(Clock.Provider.GetLocalNow());
            case ScheduleTimeType.Server:
                return TimeUtils.GetUtcTimeValueAsync(true);
            default:
                Logger.Log(string.Format("Cannot get default time for unknown schedule time type {0}.", timeType), LogLevel.Warning);
                return new ValueTask<DateTimeOffset?>((DateTimeOffset?)null);
        }
    }

    /// <summary>The time of each clock at the start of a cycle (none where the clock could not tell).</summary>
    private struct ScheduleTimes
    {
        private DateTimeOffset? _device;
        private DateTimeOffset? _server;

        public DateTimeOffset? this[ScheduleTimeType timeType]
        {
            readonly get => timeType switch
            {
                ScheduleTimeType.Device => _device,
                ScheduleTimeType.Server => _server,
                _ => null,
            };
            set
            {
                if (timeType == ScheduleTimeType.Device) _device = value;
                else if (timeType == ScheduleTimeType.Server) _server = value;
            }
        }
    }

    /// <summary>Asks the feature to apply a move and records the outcome: the requested state, or
    /// <see cref="ScheduleState.TransientError"/> when it refused, or <see cref="ScheduleState.CriticalError"/>
    /// when it threw; the target state becomes the requested one in every case.</summary>
    private async Task<bool> TryMoveScheduledItemToState(ISchedulableFeatureController? controller, ScheduledItem? item, ScheduleState state)
    {
        if (controller == null)
        {
            Logger.Log("Cannot move scheduled item to state for null feature controller.", LogLevel.Warning);
            return false;
        }
        if (item == null)
        {
            Logger.Log(string.Format("Cannot move null scheduled item to state {0}.", state), LogLevel.Warning);
            return false;
        }
        var current = item.CurrentState;
        try
        {
            if (await controller.ProcessScheduleStateChange(new ScheduleStateChange(item, current, state)))
            {
                item._state = state;
                item._targetState = state;
                Logger.Log(string.Format("Scheduled item {0} for controller {1} moved to state {2}.\nStart date: {3}\nEnd date: {4}",
                    item.ScheduleIdentifier, item.FeatureIdentifier, state, item.StartDate, item.EndDate), LogLevel.Debug);
                return true;
            }
            Logger.Log(string.Format("Transient error moving scheduled item {0} for controller {1} from {2} to {3}.\nStart date: {4}\nEnd date: {5}",
                item.ScheduleIdentifier, item.FeatureIdentifier, current, state, item.StartDate, item.EndDate), LogLevel.Error);
            item._state = ScheduleState.TransientError;
            item._targetState = state;
            return false;
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Critical error moving scheduled item {0} for controller {1} from {2} to {3}.\nStart date: {4}\nEnd date: {5}",
                item.ScheduleIdentifier, item.FeatureIdentifier, current, state, item.StartDate, item.EndDate), LogLevel.Error);
            Logger.LogException(e);
            item._state = ScheduleState.CriticalError;
            item._targetState = state;
            return false;
        }
    }

    /// <summary>Throws when the feature's registration has been cancelled (it is unregistering).</summary>
    private void ThrowIfCancelled(string featureId)
    {
        if (_controllerCancellationTokens.TryGetValue(featureId, out var source)) ThrowIfCancelled(source);
    }

    private static void ThrowIfCancelled(CancellationTokenSource source)
    {
        if (source.IsCancellationRequested) throw new OperationCanceledException();
    }

    private static void ReportNullItem(string featureId)
    {
        try
        {
            throw new FeatureSchedulerException("Scheduled item for controller " + featureId + " is null.");
        }
        catch (FeatureSchedulerException e)
        {
            Logger.LogException(e);
        }
    }
}
