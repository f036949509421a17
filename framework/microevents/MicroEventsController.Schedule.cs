using Engine.Async;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>The update pass, the day's schedule, the queue of scheduled entries and the start, extension and recording of events.</summary>
public partial class MicroEventsController
{
    // ---- the update cycle ----

    /// <summary>The ~0.5 s tick: starts an update pass unless one is still running.</summary>
    protected override void InternalUpdate()
    {
        SubscribeToPopupManager();
        if (!IsFeatureUnlocked) return;
        if (_asyncUpdateTask is { IsCompleted: false }) return;
        _asyncUpdateTask = InternalUpdateAsync();
    }

    private async Task InternalUpdateAsync()
    {
        try
        {
            var serverNow = await TimeUtils.GetUtcTimeValueAsync(useCachedServerTime: true);
            var ended = TryEndExpiredMicroEvents(serverNow);
            var dayChanged = await CheckForNewMicroEvent(serverNow);
            if (ended || dayChanged) SavePersistentData();
            // A copy (an update may add or remove a controller), reused by every pass: passes never overlap.
            _updateSnapshot.Clear();
            _updateSnapshot.AddRange(_microEventControllersByType.Values);
            foreach (var controller in _updateSnapshot) controller.UpdateMicroEvent();
            _updateSnapshot.Clear();
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    /// <summary>Ends every recorded event whose end is now or earlier (trusted time, else the device's UTC clock).</summary>
    private bool TryEndExpiredMicroEvents(DateTimeOffset? serverNowNullable)
    {
        _microEventsEndingThisTick.Clear();
        if (FeatureState is not { } state) return false;
        var now = serverNowNullable ?? Clock.Provider.GetUtcNow();
        foreach (var (id, endTicks) in state.RunningEventIdsToEndAtTicks)
            if (endTicks <= now.UtcTicks) _microEventsEndingThisTick.Add(id);
        foreach (var id in _microEventsEndingThisTick)
        {
            state.RunningEventIdsToStartAtTicks.Remove(id);
            state.RunningEventIdsToEndAtTicks.Remove(id);
            if (TryGetDataAndControllerForMicroEventId(id, out _, out var controller)) controller!.EndMicroEvent();
        }
        if (_microEventsEndingThisTick.Count == 0) return false;
        RaiseRunningMicroEventsChanged();
        return true;
    }

    /// <summary>Hands on today's current entry when it is due; true only when the day changed and an entry was handed on.</summary>
    private async Task<bool> CheckForNewMicroEvent(DateTimeOffset? serverNowNullable)
    {
        if (serverNowNullable is not { } serverNow || FeatureState is not { } state) return false;
        if (state.NextEventAvailableAt > serverNow) return false;
        if (!_FirestoreServerDataCache.MicroEventSchedulesByScheduledDate.TryGetValue(MicroEventsStateDto.UtcDay(serverNow), out var entries)) return false;
        var dayChanged = state.TryUpdateCurrentMicroEventDate(serverNow);
        if (state.CurrentEventIndex >= entries.Count) return false;
        var entry = entries[state.CurrentEventIndex];
        if (entry.MicroEventId is not { } id || _microEventsToStart.ContainsKey(id) || _microEventsStarting.Contains(id)) return false;
        await TryStartOrExtendMicroEvent(entry);
        return dayChanged;
    }

    /// <summary>A scheduled entry, when its event may start now: a locked or busy event holds the schedule at this entry.</summary>
    private async Task<bool> TryStartOrExtendMicroEvent(FirestoreMicroEventScheduleData firestoreMicroEventScheduleData)
    {
        try
        {
            var id = firestoreMicroEventScheduleData.MicroEventId!;
            if (!InventoryRegistrar.IsItemUnlocked(id)) return false;
            return await TryStartOrExtendMicroEvent(id, firestoreMicroEventScheduleData.DurationInMinutes, firestoreMicroEventScheduleData);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return false;
        }
    }

    // ---- start, queue or extend ----

    /// <summary>
    /// Extends a recorded event by the full duration; otherwise queues a scheduled entry for the next calm
    /// moment, or starts a grant (no entry) at once through its type controller.
    /// </summary>
    public async Task<bool> TryStartOrExtendMicroEvent(string microEventId, int durationMinutes, FirestoreMicroEventScheduleData? microEventScheduleData)
    {
        if (!IsFeatureAvailable)
        {
            LogFeatureNotAvailableException();
            return false;
        }
        if (!IsFeatureUnlocked || FeatureState is not { } state) return false;
        if (!InventoryRegistrar.IsItemUnlocked(microEventId)) return false;
        if (!TryGetDataAndControllerForMicroEventId(microEventId, out _, out _))
        {
            LogMicroEventsControllerException("Data or controller not found for microEventId " + microEventId + ".");
            return false;
        }
        var duration = TimeSpan.FromMinutes(durationMinutes);
        if (state.RunningEventIdsToEndAtTicks.TryGetValue(microEventId, out var endTicks))
        {
            Logger.Log(string.Format("Extending micro event {0} by {1} minutes.", microEventId, duration.TotalMinutes), LogLevel.Debug);
            state.RunningEventIdsToEndAtTicks[microEventId] = endTicks + duration.Ticks;
            // A scheduled extension takes its entry as a start does, so the same entry never extends again.
            if (microEventScheduleData != null && TimeUtils.ServerTime is { } now) MoveScheduleOn(state, microEventScheduleData, now);
            SavePersistentData();
            return true;
        }
        if (await TimeUtils.GetUtcTimeValueAsync(useCachedServerTime: true) == null)
        {
            LogMicroEventsControllerException("Unexpectedly failed to get cached server time when starting micro event.");
            return false;
        }
        if (microEventScheduleData != null)
        {
            Logger.Log(string.Format("Queueing micro event {0} to be started. Will run for {1} minutes.", microEventId, duration.TotalMinutes), LogLevel.Debug);
            _microEventsToStart[microEventId] = microEventScheduleData;
            return true;
        }
        return await StartMicroEvent(microEventId, durationMinutes, deferredActivationCallback: null);
    }

    // ---- calm moments ----

    private void OnSceneChangeEnd()
    {
        if (Availability == FeatureAvailability.Available) StartQueuedEvents();
        else if (Availability == FeatureAvailability.RequiresInitialization) Initialize().Forget();
    }

    private void OnActivePopupChanged()
    {
        if (Availability == FeatureAvailability.Available) StartQueuedEvents();
    }

    /// <summary>Starts every queued entry of today; an entry of another UTC day leaves the queue instead of blocking its id.</summary>
    private void StartQueuedEvents()
    {
        if (TimeUtils.ServerTime is not { } now) return;
        foreach (var (id, entry) in _microEventsToStart.ToList())
        {
            if (_microEventsStarting.Contains(id)) continue;
            var nextAvailable = now + TimeSpan.FromMinutes(entry.DurationInMinutes) + TimeSpan.FromMinutes(entry.BufferInMinutes);
            if (MicroEventsStateDto.UtcDay(entry.ScheduledDate) != MicroEventsStateDto.UtcDay(now))
            {
                Logger.Log("Micro event " + id + " is scheduled for a different date than today. Skipping activation.", LogLevel.Debug);
                _microEventsToStart.Remove(id);
                continue;
            }
            StartQueuedEvent(id, entry, nextAvailable).Forget();
        }
    }

    private async Task StartQueuedEvent(string id, FirestoreMicroEventScheduleData entry, DateTimeOffset nextAvailable)
    {
        try
        {
            Logger.Log(string.Format("Starting queued micro event {0} for {1} minutes.", id, entry.DurationInMinutes), LogLevel.Debug);
            _microEventsStarting.Add(id);
            bool started;
            try
            {
                started = await StartMicroEvent(id, entry.DurationInMinutes,
                    () => FeatureState?.UpdateNextEventSettingsForDate(entry.ScheduledDate, entry.Index + 1, nextAvailable));
            }
            finally
            {
                _microEventsStarting.Remove(id);
            }
            if (started)
            {
                _microEventsToStart.Remove(id);
                Logger.Log("Successfully started queued micro event " + id + ".", LogLevel.Debug);
            }
            else
            {
                Logger.Log("Failed to start queued micro event " + id + ". Retrying on next scene change.", LogLevel.Debug);
            }
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    // ---- start and recording ----

    /// <summary>
    /// Has the type controller start the event. Its activation always records the start and end, so an event
    /// whose start could not be recorded (no network time) fails and leaves no boost without an end; a queued
    /// entry's activation first moves the schedule on.
    /// </summary>
    private async Task<bool> StartMicroEvent(string microEventId, int durationMinutes, Action? deferredActivationCallback)
    {
        if (!TryGetDataAndControllerForMicroEventId(microEventId, out _, out var controller))
        {
            LogMicroEventsControllerException("Failed to start micro event " + microEventId + " because its configuration data or controller was not found.");
            return false;
        }
        Task<bool> OnMicroEventStarted()
        {
            deferredActivationCallback?.Invoke();
            return RecordMicroEventStarted(microEventId, durationMinutes);
        }
        return await controller!.StartMicroEvent(microEventId, OnMicroEventStarted);
    }

    private async Task<bool> RecordMicroEventStarted(string microEventId, int durationMinutes)
    {
        var duration = TimeSpan.FromMinutes(durationMinutes);
        var serverNow = await TimeUtils.GetUtcTimeValueAsync(useCachedServerTime: true);
        if (serverNow is not { } now || FeatureState is not { } state)
        {
            Logger.Log("Unexpectedly failed to get cached server time when recording micro event start.", LogLevel.Error);
            return false;
        }
        state.RunningEventIdsToStartAtTicks.TryAdd(microEventId, now.UtcTicks);
        if (state.RunningEventIdsToEndAtTicks.TryGetValue(microEventId, out var endTicks))
            state.RunningEventIdsToEndAtTicks[microEventId] = endTicks + duration.Ticks;
        else
            state.RunningEventIdsToEndAtTicks[microEventId] = (now + duration).UtcTicks;
        Logger.Log(string.Format("Micro event {0} started for {1} minutes.", microEventId, durationMinutes), LogLevel.Debug);
        SavePersistentData();
        RaiseRunningMicroEventsChanged();
        return true;
    }

    private static void MoveScheduleOn(MicroEventsStateDto state, FirestoreMicroEventScheduleData entry, DateTimeOffset now) =>
        state.UpdateNextEventSettingsForDate(entry.ScheduledDate, entry.Index + 1,
            now + TimeSpan.FromMinutes(entry.DurationInMinutes) + TimeSpan.FromMinutes(entry.BufferInMinutes));

    private static void LogFeatureNotAvailableException() => LogMicroEventsControllerException("MicroEvents feature is not available.");
}
