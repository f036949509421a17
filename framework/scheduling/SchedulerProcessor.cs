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
    private readonly Func<ScheduleTimeType, Task<DateTimeOffset?>> _timeGetterTask;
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
        _timeGetterTask = overrideTimeGetterTask ?? GetDefaultTimeForScheduleTimeType;
        _serverTimeFetchDelay = serverTimeFetchDelay ?? TimeSpan.FromSeconds(4);
        _pruneEndedScheduledItemsThreshold = pruneEndedScheduledItemsThreshold ?? TimeSpan.FromDays(30);
    }

    private SchedulerState State => _schedulerStateGetter();

    public bool IsFeatureRegistered(string featureId) => _registeredControllers.ContainsKey(featureId);

    public bool IsFeatureRegistering(string featureId) => _registeringFeatureControllers.Contains(featureId);

    public bool IsFeatureUnregistering(string featureId) => _unregisteringFeatureControllers.Contains(featureId);

    public bool IsFeatureInitializingNewScheduledItems(string featureId) => _initializingNewScheduledItemsForControllers.Contains(featureId);

    /// <summary>The open or next window of the schedule that has not been started yet, or null.</summary>
    public async Task<ScheduledItem?> GetSoonestItemToScheduleInFuture(string featureId, string scheduleId)
    {
        if (!_unscheduledItemsByFeatureIdAndScheduleId.TryGetValue(featureId, out var bySchedule)
            || !bySchedule.TryGetValue(scheduleId, out var candidates))
        {
            return null;
        }
        var times = await GetTimesForScheduleTimeTypes();
        ScheduledItem? soonest = null;
        foreach (var candidate in candidates)
        {
            if (times[candidate.TimeType] is not { } now || candidate.EndDate <= now) continue;
            if (soonest == null || candidate.StartDate < soonest.StartDate) soonest = candidate;
        }
        return soonest;
    }

    private async Task<Dictionary<ScheduleTimeType, DateTimeOffset?>> GetTimesForScheduleTimeTypes()
    {
        var times = new Dictionary<ScheduleTimeType, DateTimeOffset?>(_scheduleTimeTypes.Length);
        foreach (var timeType in _scheduleTimeTypes) times[timeType] = await GetTimeForScheduleTimeType(timeType);
        return times;
    }

    private Task<DateTimeOffset?> GetTimeForScheduleTimeType(ScheduleTimeType timeType) => _timeGetterTask(timeType);

    private static Task<DateTimeOffset?> GetDefaultTimeForScheduleTimeType(ScheduleTimeType timeType)
    {
        switch (timeType)
        {
            case ScheduleTimeType.Device:
                return Task.FromResult<DateTimeOffset?>(Clock.Provider.GetLocalNow());
            case ScheduleTimeType.Server:
                return TimeUtils.GetUtcTimeAsync(true);
            default:
                Logger.Log(string.Format("Cannot get default time for unknown schedule time type {0}.", timeType), LogLevel.Warning);
                return Task.FromResult<DateTimeOffset?>(null);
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
