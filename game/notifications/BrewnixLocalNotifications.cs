using Engine.Assets;
using Engine.Core;
using Quorvanta.Notifications.Runtime;

namespace Brewnix.Notifications;

/// <summary>The game's local-notifications object: its one channel and its reminder processor, from the assets.</summary>
public static class BrewnixLocalNotifications
{
    public const string ProcessorAssetPath = "config/notifications/BrewnixNotificationsProcessor";
    public const string ChannelId = "brewnix_reminders";
    public const string ChannelName = "Cafe reminders";
    public const string ChannelDescription = "Reminders when your energy has refilled and your regulars are waiting.";

    /// <summary>The reminder processor asset; none (logged by the loader) when it is missing or malformed.</summary>
    public static BrewnixNotificationsProcessor? LoadProcessor() =>
        Assets.TryLoad<BrewnixNotificationsProcessor>(ProcessorAssetPath, out var processor) ? processor : null;

    public static LocalNotificationsController Create(SceneObject? parent = null)
    {
        var processor = LoadProcessor();
        if (processor == null) Logger.Log("BrewnixLocalNotifications: no reminder processor at " + ProcessorAssetPath + "; no reminders are scheduled.", LogLevel.Error);
        return new SceneObject("LocalNotifications", parent).AddComponent<LocalNotificationsController>(c =>
        {
            c._defaultChannelId = ChannelId;
            c._defaultChannelName = ChannelName;
            c._defaultChannelDescription = ChannelDescription;
            c._gameNotificationProcessors = processor == null ? [] : [processor];
        });
    }
}
