using System.Globalization;
using System.Text.Json.Serialization;
using Brewnix.Notifications;
using Engine.Core;
using Platform.Device.Notifications;
using Quorvanta.Notifications.Runtime;

/// <summary>
/// The game's reminders: energy waiting to be used, energy full again, and three chains of time-of-day
/// reminders reaching years ahead (three a day at first, then daily, then every few days), none of them
/// too close to the session just left or to an energy reminder. Everything is withdrawn and scheduled anew
/// each time; the clear step cancels exactly the id ranges the schedule step can use.
/// </summary>
public sealed class BrewnixNotificationsProcessor : NotificationsProcessorBase
{
    [JsonInclude] public TimeOfDayNotificationConfig?[] _threePerDayNotificationConfigs = [];
    [JsonInclude] public TimeOfDayNotificationConfig? _oncePerDayNotificationConfig;
    [JsonInclude] public TimeOfDayNotificationConfig? _oncePerXDaysNotificationConfig;
    [JsonInclude] public int _daysToDeliverThreePerDayNotifications = 7;
    [JsonInclude] public int _daysToDeliverOncePerDayNotifications = 15;
    [JsonInclude] public int _daysToDeliverOncePerXDaysNotifications = 300;
    [JsonInclude] public int _oncePerXDaysOffset = 6;
    [JsonInclude] public int _minimumHoursBetweenSessionAndTimeOfDayNotification = 2;
    [JsonInclude] public int _minimumHoursBetweenEnergyNotificationAndTimeOfDayNotification = 1;
    [JsonInclude] public CustomDateTimeNotificationConfig? _unusedEnergyNotificationConfig;
    [JsonInclude] public CustomDateTimeNotificationConfig? _energyFullNotificationConfig;
    [JsonInclude] public int _unusedEnergyMinValue = 20;
    [JsonInclude] public int _unusedEnergyMaxValue = 200;
    [JsonInclude] public int _unusedEnergySecondsDelay = 30;
    [JsonInclude] public int _energyFullMaxValue = 90;

    protected override void ClearNotificationsInternal(ILocalNotifications manager)
    {
        ClearDayNotifications(manager);
        ClearEnergyNotifications(manager);
    }

    protected override void ScheduleNotificationsInternal(ILocalNotifications manager)
    {
        var latestExistingNotificationTime = ScheduleEnergyNotifications(manager);
        ScheduleDayNotifications(manager, latestExistingNotificationTime);
    }

    private void ClearDayNotifications(ILocalNotifications manager)
    {
        ClearNotifications(manager, _daysToDeliverThreePerDayNotifications, _threePerDayNotificationConfigs);
        ClearNotifications(manager, _daysToDeliverOncePerDayNotifications, [_oncePerDayNotificationConfig]);
        ClearNotifications(manager, _daysToDeliverOncePerXDaysNotifications, [_oncePerXDaysNotificationConfig]);
    }

    private void ClearEnergyNotifications(ILocalNotifications manager)
    {
        ClearNotifications(manager, 1, [_unusedEnergyNotificationConfig]);
        ClearNotifications(manager, 1, [_energyFullNotificationConfig]);
    }

    /// <summary>The two energy reminders; yields the delivery time of the last one scheduled, or none.</summary>
    private DateTime? ScheduleEnergyNotifications(ILocalNotifications manager)
    {
        var balance = EnergyBalance.Current;
        var user = balance?.UserStateDto;
        if (balance == null || user == null) return null;
        var energy = balance.Energy;
        DateTime? latest = null;

        if (_unusedEnergyNotificationConfig != null && _unusedEnergyMinValue <= energy && energy <= _unusedEnergyMaxValue)
        {
            var time = Clock.LocalNow.AddSeconds(_unusedEnergySecondsDelay);
            _unusedEnergyNotificationConfig.SetDateTime(time);
            _unusedEnergyNotificationConfig.Schedule(manager, 0);
            Log("Scheduled unused energy notification for {0}", time);
            latest = time;
        }

        // Energy at or above its maximum does not refill, so there is nothing to remind of.
        var maxEnergy = balance.MaxEnergyCount;
        if (_energyFullNotificationConfig != null && energy <= _energyFullMaxValue && energy < maxEnergy)
        {
            var time = user.energyAdd.AddSeconds((long)(maxEnergy - energy) * balance.EnergyRegenerationSpeed);
            _energyFullNotificationConfig.SetDateTime(time);
            _energyFullNotificationConfig.Schedule(manager, 0);
            Log("Scheduled energy full notification for {0}", time);
            latest = time;
        }
        return latest;
    }

    private void ScheduleDayNotifications(ILocalNotifications manager, DateTime? latestExistingNotificationTime)
    {
        var now = Clock.LocalNow;
        var lastEnergyReminder = latestExistingNotificationTime ?? now;
        var afterSession = now.AddHours(_minimumHoursBetweenSessionAndTimeOfDayNotification);
        var afterEnergyReminder = lastEnergyReminder.AddHours(_minimumHoursBetweenEnergyNotificationAndTimeOfDayNotification);
        var soonest = afterSession > afterEnergyReminder ? afterSession : afterEnergyReminder;
        if (_daysToDeliverThreePerDayNotifications == 0) soonest = soonest.Date.AddDays(1);

        var end1 = ScheduleDayNotifications(manager, now.Date, soonest, _daysToDeliverThreePerDayNotifications, 1, _threePerDayNotificationConfigs);
        Log("Scheduled three-per-day notifications ending on {0}", end1);
        var end2 = ScheduleDayNotifications(manager, end1.Date.AddDays(1), soonest, _daysToDeliverOncePerDayNotifications, 1, [_oncePerDayNotificationConfig]);
        Log("Scheduled once-per-day notifications ending on {0}", end2);
        var end3 = ScheduleDayNotifications(manager, end2.Date.AddDays(1), soonest, _daysToDeliverOncePerXDaysNotifications, _oncePerXDaysOffset, [_oncePerXDaysNotificationConfig]);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Scheduled once-per-{0}-days notifications ending on {1}", _oncePerXDaysOffset, end3), LogLevel.Debug);
    }

    /// <summary>
    /// One chain: for day k (startDate + k × <paramref name="daysOffset"/> days) every config is scheduled
    /// with offset k when its time is not before <paramref name="soonestAllowedNotificationTime"/>. Answers
    /// the last time scheduled, or <paramref name="startDate"/> when none was.
    /// </summary>
    private static DateTime ScheduleDayNotifications(ILocalNotifications manager, DateTime startDate, DateTime soonestAllowedNotificationTime,
        int numDaysToSchedule, int daysOffset, IReadOnlyList<TimeOfDayNotificationConfig?> configs)
    {
        var latest = startDate;
        for (var k = 0; k < numDaysToSchedule; k++)
        {
            var day = startDate.Date.AddDays((double)k * daysOffset);
            foreach (var config in configs)
            {
                // A config left out of the asset schedules nothing, as the clear step skips it.
                if (config == null) continue;
                config.SetDate(day);
                var time = config.GetDeliveryTime();
                if (time < soonestAllowedNotificationTime) continue;
                config.Schedule(manager, k);
                latest = time;
            }
        }
        return latest;
    }

    private static void Log(string format, DateTime time) =>
        Logger.Log(string.Format(CultureInfo.InvariantCulture, format, time), LogLevel.Debug);
}
