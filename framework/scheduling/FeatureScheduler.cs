using Engine.Core;
using Quorvanta.Features.Runtime;

namespace Quorvanta.Scheduling.Runtime;

/// <summary>
/// The live feature that opens and closes the time windows of scheduled features. Its record is the
/// <see cref="SchedulerState"/> under "schedulerState"; the work is done by its
/// <see cref="SchedulerProcessor"/>, one cycle per feature tick at most, and the state is saved after every
/// cycle that changed it.
/// </summary>
public sealed class FeatureScheduler : FeatureController<SchedulerState>
{
    public const string SCHEDULER_STATE_KEY = "schedulerState";

    /// <summary>Replaces the clocks of the processor when set before the scheduler wakes (tests).</summary>
    internal Func<ScheduleTimeType, Task<DateTimeOffset?>>? _timeGetterOverride;

    private SchedulerProcessor _processor = null!;
    private Task? _asyncUpdateTask;

    public override string FeaturePersistentStateKey => SCHEDULER_STATE_KEY;

    public Task Register(ISchedulableFeatureController controller) => _processor.Register(controller);

    public Task Unregister(ISchedulableFeatureController controller) => _processor.Unregister(controller);

    /// <summary>
    /// Registers <paramref name="controller"/> with the running scheduler: Available once registered, Unavailable
    /// (with an Error line naming <paramref name="controllerName"/>) when no scheduler runs.
    /// </summary>
    public static async Task<FeatureAvailability> RegisterWithRunningScheduler(ISchedulableFeatureController controller, string controllerName)
    {
        if (!FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out var scheduler))
        {
            Logger.Log(controllerName + ": there is no FeatureScheduler to open the event windows.", LogLevel.Error);
            return FeatureAvailability.Unavailable;
        }
        await scheduler!.Register(controller);
        return FeatureAvailability.Available;
    }

    /// <summary>Unregisters <paramref name="controller"/> from the running scheduler, if one runs.</summary>
    public static Task UnregisterFromRunningScheduler(ISchedulableFeatureController controller) =>
        FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out var scheduler) ? scheduler!.Unregister(controller) : Task.CompletedTask;

    public Task<ScheduledItem?> GetSoonestItemToScheduleInFuture(string featureId, string scheduleId) =>
        _processor.GetSoonestItemToScheduleInFuture(featureId, scheduleId);

    /// <summary>As <see cref="GetSoonestItemToScheduleInFuture"/>, without a task when the answer is known at once.</summary>
    public ValueTask<ScheduledItem?> FindSoonestItemToScheduleInFuture(string featureId, string scheduleId) =>
        _processor.FindSoonestItemToScheduleInFuture(featureId, scheduleId);

    /// <summary>Runs one cycle and saves the state when the cycle changed it.</summary>
    public Task InternalUpdateAsync()
    {
        var cycle = _processor.UpdateAsync();
        // A cycle that had nothing to do (the usual one) needs no task of its own.
        return ReferenceEquals(cycle, SchedulerProcessor.NothingChanged) ? Task.CompletedTask : SaveWhenChangedAsync(cycle);
    }

    private async Task SaveWhenChangedAsync(Task<bool> cycle)
    {
        if (await cycle) SavePersistentData();
    }

    protected override void InternalAwake()
    {
        base.InternalAwake();
        _processor = new SchedulerProcessor(WaitUntilAvailableAsync, () => FeatureState!, _timeGetterOverride);
    }

    protected override void InternalUpdate()
    {
        base.InternalUpdate();
        // Cycles never overlap: a long one delays the next.
        if (_asyncUpdateTask is { IsCompleted: false }) return;
        _asyncUpdateTask = InternalUpdateAsync();
    }

    protected override Task InternalShutdown() => _processor.UnregisterAll();

    protected override void InternalOnDestroy()
    {
        base.InternalOnDestroy();
        // No cycle runs after this, so the chains waiting on one are ended here rather than left behind.
        _processor.CancelAll();
        _ = _processor.UnregisterAll();
    }
}
