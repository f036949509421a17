using Engine.Core;
using Engine.Hosting;

namespace Platform.Device.Notifications;

/// <summary>Checks once per frame, after the updates, whether a scheduled notification has fallen due, and writes the schedule if it changed.</summary>
public sealed class NotificationDeliverySystem : EngineSystem
{
    public NotificationDeliverySystem(LocalNotificationService service) => Service = service;

    public LocalNotificationService Service { get; }

    protected override void PostUpdate()
    {
        Service.DeliverDue(Clock.UtcNow);
        Service.Flush();
    }
}
